namespace Spadework.Game;

/// <summary>
/// Where the table stands: the phase, the round, whose turn it is, who leads the trick and which cards the user may
/// play. A small value that copies, compares and can be saved; <see cref="TableModel"/> holds the current one and
/// the game sets it at its own steps (the deal, each bid, the user's turn, each card, the collection, the round's
/// end, leaving the table). Seats are 0 (the user) to 3; -1 means none.
/// </summary>
/// <param name="Phase">What the game is doing.</param>
/// <param name="Round">The round being played, 1 to 5; 0 on the menu.</param>
/// <param name="Turn">The seat to bid or play; in the pause after a bid or a card, the seat that made it; -1 when no seat acts (dealing, collecting, between rounds).</param>
/// <param name="Leader">The seat that leads the trick being played or the next one; -1 outside trick play.</param>
/// <param name="Playable">The user's cards that may be played now; empty except on the user's turn.</param>
public readonly record struct TableState(TablePhase Phase, int Round, int Turn, int Leader, CardSet Playable)
{
    /// <summary>No game: the main menu.</summary>
    public static readonly TableState Menu = new(TablePhase.Menu, 0, -1, -1, CardSet.Empty);

    /// <summary>The user is to play and has a card to play.</summary>
    public bool UserToPlay => Phase == TablePhase.UserTurn && !Playable.IsEmpty;

    /// <summary>A game is on the table (dealt or being dealt).</summary>
    public bool InGame => Phase != TablePhase.Menu;
}
