namespace Spadework.Game;

/// <summary>
/// The table's state as the game owns it, with a change event. The game writes it at the steps where it changes;
/// the screens, the keyboard, the pointer, the tools and the tests read it or listen, and none works it out from
/// the scene. Like the game manager's statics it lives for the whole program.
/// </summary>
public static class TableModel
{
    /// <summary>The state now.</summary>
    public static TableState State { get; private set; } = TableState.Menu;

    /// <summary>Raised after every change, with the state before and after; not raised when a step leaves the state as it was.</summary>
    public static event Action<TableState, TableState>? Changed;

    /// <summary>Makes <paramref name="next"/> the state and tells the listeners when it differs.</summary>
    internal static void Set(in TableState next)
    {
        if (next == State) return;
        var before = State;
        State = next;
        Changed?.Invoke(before, next);
    }

    internal static void SetPhase(TablePhase phase, int turn, int leader) =>
        Set(new TableState(phase, ZebGameManager.gameRound, turn, leader, CardSet.Empty));

    /// <summary>Back to the program's start, without listeners (a new run in the same process).</summary>
    internal static void Reset()
    {
        State = TableState.Menu;
        Changed = null;
    }
}
