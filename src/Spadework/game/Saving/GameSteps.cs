namespace Spadework.Game.Saving;

/// <summary>A step after which the game stands somewhere new, and the two ways a game stops.</summary>
public enum GameStep
{
    Dealt,
    BidPlaced,
    CardPlayed,
    TrickCollected,
    RoundScored,

    /// <summary>The winner panel ends the game.</summary>
    GameOver,

    /// <summary>The table is left (to the menu, or into a new game).</summary>
    Left,

    /// <summary>The table went back to an earlier value of the game, or forward again (Undo, Redo).</summary>
    Restored,
}

/// <summary>
/// Raised by the table at the end of each step that changes the game, once its fields are all in step, so what
/// keeps the game (<see cref="GameKeeper"/>) takes it whole. The rules of play never listen.
/// </summary>
public static class GameSteps
{
    /// <summary>A step is done; for <see cref="GameStep.RoundScored"/> the tricks each seat took are given, since the score replaced them.</summary>
    public static event Action<GameStep, IReadOnlyList<int>?>? Done;

    internal static void Raise(GameStep step, IReadOnlyList<int>? tricks = null) => Done?.Invoke(step, tricks);

    /// <summary>Drops every listener (a new run in the same process starts without them).</summary>
    internal static void Reset() => Done = null;
}
