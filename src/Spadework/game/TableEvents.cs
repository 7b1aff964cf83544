using Spadework.Engine.Scene;

namespace Spadework.Game;

/// <summary>
/// What the table did, for tools that record games (the simulator's game records) and for the screens that
/// look back (the last trick): the sorted hands of a deal, every card played and every trick's winner.
/// The rules of play never listen.
/// </summary>
public static class TableEvents
{
    /// <summary>All four hands have been sorted; the seats' <c>myCards</c> hold the new round's hands.</summary>
    public static event Action<ZebGameManager>? HandsSorted;

    /// <summary>A card starts its way to the table; the seat index is the seat whose turn it is.</summary>
    public static event Action<int, GameObject>? CardPlayed;

    /// <summary>A complete trick is collected to the seat with this index.</summary>
    public static event Action<int>? TrickCollected;

    /// <summary>A collected card has reached the seat with this index, whose tricks/bid text now counts the trick.</summary>
    public static event Action<int>? TrickShown;

    /// <summary>
    /// A kept game's table is back where it stood: the seats' hands, the cards on the table and the trick last taken
    /// (<see cref="ZebGameManager.LastTaken"/>) are those of the moment it was kept.
    /// </summary>
    public static event Action<ZebGameManager>? TableRestored;

    internal static void RaiseHandsSorted(ZebGameManager game) => HandsSorted?.Invoke(game);

    internal static void RaiseCardPlayed(int seat, GameObject card) => CardPlayed?.Invoke(seat, card);

    internal static void RaiseTrickCollected(int seat) => TrickCollected?.Invoke(seat);

    internal static void RaiseTrickShown(int seat) => TrickShown?.Invoke(seat);

    internal static void RaiseTableRestored(ZebGameManager game) => TableRestored?.Invoke(game);

    /// <summary>Drops every listener (a new run in the same process starts without them).</summary>
    internal static void Reset()
    {
        HandsSorted = null;
        CardPlayed = null;
        TrickCollected = null;
        TrickShown = null;
        TableRestored = null;
    }
}
