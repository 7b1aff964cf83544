using Spadework.Game.Rules;

namespace Spadework.Game.Saving;

/// <summary>One card on the table: the seat that played it, the card, and the drawing order it had in the hand.</summary>
public readonly record struct TablePlay(int Seat, CardFace Card, int Order);

/// <summary>One card of a trick already taken: the seat that played it and the card.</summary>
public readonly record struct TakenPlay(int Seat, CardFace Card);

/// <summary>A trick already taken: its four cards in play order and the seat that took it.</summary>
public sealed record TakenTrick(IReadOnlyList<TakenPlay> Plays, int Winner);

/// <summary>A scored round: each seat's bid, tricks taken and the score they gave.</summary>
public sealed record FinishedRound(IReadOnlyList<int> Bids, IReadOnlyList<int> Tricks, IReadOnlyList<float> Scores);

/// <summary>
/// A game in progress as a value, taken at a step boundary (a deal, a bid, a card played, a trick collected, a
/// round scored): what "game.json" holds. The running round is the hands as held now, the cards on the table in
/// play order, the bids placed (0 for a seat that has not bid yet) and the tricks taken; the scored rounds keep
/// their bids, tricks and scores, and the totals are their running sums. Each card in a hand keeps the drawing
/// order the deal gave it (<see cref="Orders"/>, beside <see cref="Hands"/>), so a hand that has shrunk overlaps as before. The generator's seed and the number of
/// samples drawn so far replay the random numbers exactly. <see cref="LastTrick"/>, when there is one, is the trick
/// last taken in the running round, for the table's look back at it; a file without it (as older builds wrote them)
/// continues with none until the next trick is taken. After a round is scored and before the next deal,
/// <see cref="Scored"/> is true, the round is the last of <see cref="Rounds"/> and the hands and table are empty.
/// </summary>
public sealed record SavedGame(
    int Version,
    int Seed,
    long Draws,
    int Round,
    int Start,
    int Leader,
    bool Scored,
    IReadOnlyList<IReadOnlyList<CardFace>> Hands,
    IReadOnlyList<IReadOnlyList<int>> Orders,
    IReadOnlyList<TablePlay> Table,
    IReadOnlyList<int> Bids,
    IReadOnlyList<int> Tricks,
    IReadOnlyList<FinishedRound> Rounds,
    IReadOnlyList<float> Totals,
    TakenTrick? LastTrick = null)
{
    /// <summary>The version this build writes; a file of a higher one is refused.</summary>
    public const int CurrentVersion = 1;

    public const int Seats = 4;
    public const int HandSize = 13;
    public const int Rounds5 = 5;

    /// <summary>Tricks collected in the running round.</summary>
    public int Collected
    {
        get
        {
            int n = 0;
            foreach (int t in Tricks) n += t;
            return n;
        }
    }

    /// <summary>Bids placed in the running round.</summary>
    public int BidsPlaced
    {
        get
        {
            int n = 0;
            foreach (int b in Bids) if (b != 0) n++;
            return n;
        }
    }
}
