using System.Collections.Immutable;
using Spadework.Game.Rules;
using Spadework.Game.Saving;

namespace Spadework.Game.Play;

/// <summary>
/// A card played in a round: the seat that played it, the card, and the generator's count once it was played (the
/// computer seats' random choices come before it), so any step of the round can be gone back to exactly.
/// </summary>
public readonly record struct PlayedCard(int Seat, CardFace Card, long Draws = 0);

/// <summary>
/// One round as it was played: the seat the deal chose (it bids and leads first), the four hands as dealt
/// (sorted: spades, hearts, clubs, diamonds, each from its highest card down), the bids by seat (0 for a seat that
/// has not bid yet), every card played in order, the tricks swept to their winners so far and, once the round is
/// over, its score. <see cref="DrawsAtDeal"/> is the generator's count of samples when the deal began, so the deal
/// can be replayed from the game's seed.
/// </summary>
public sealed record RoundState(
    int Number,
    int Start,
    long DrawsAtDeal,
    ImmutableArray<ImmutableArray<CardFace>> Deal,
    ImmutableArray<int> Bids,
    PlayLog Plays,
    int Collected,
    FinishedRound? Score)
{
    /// <summary>Every card played so far, one bit a card (kept beside <see cref="Plays"/> so a step looks a card up at once).</summary>
    public ulong Played { get; init; }

    /// <summary>Each seat's dealt cards, one bit a card (kept beside <see cref="Deal"/> for the same reason).</summary>
    public Expert.FourSets Dealt { get; init; }

    /// <summary>Bids placed so far; they are placed in seat order from <see cref="Start"/>.</summary>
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

/// <summary>
/// A whole game as one value: the rounds dealt so far, each with its deal, bids, cards played, tricks and score,
/// the generator's seed and the samples it has drawn after the last step. Nothing in it is mutable: a step
/// (<see cref="Deal"/>, <see cref="Bid"/>, <see cref="PlayCard"/>, <see cref="Collect"/>, <see cref="ScoreRound"/>)
/// returns the next value and refuses one the rules do not allow. Everything else about the game (the hands now,
/// the trick on the table, whose turn it is, the tricks each seat took, the suits a seat has shown it lacks, the
/// totals) follows from it.
/// </summary>
public sealed partial record GameState(int Seed, long Draws, ImmutableArray<RoundState> Before, RoundState? Round)
{
    /// <summary>A move has been taken back in this game (the history marks such a game).</summary>
    public bool Undone { get; init; }

    public const int Seats = 4;
    public const int HandSize = 13;
    public const int RoundsInGame = 5;

    /// <summary>
    /// Tells this game apart from others: from the seed and the generator's count at its first deal (two games of
    /// one run share the seed but not that count; runs draw their seeds at random).
    /// </summary>
    public int Id => unchecked(Seed * 1_000_003 + (int)(!Before.IsEmpty ? Before[0].DrawsAtDeal : Round?.DrawsAtDeal ?? 0));

    /// <summary>A game before its first deal.</summary>
    public static GameState New(int seed, long draws) => new(seed, draws, ImmutableArray<RoundState>.Empty, null);

    /// <summary>
    /// A game continued from a file that kept only where the table stood: its scored rounds are known by their
    /// scores alone (no deal, no cards), and the value goes on from the next deal.
    /// </summary>
    public static GameState FromScoredRounds(int seed, long draws, IReadOnlyList<FinishedRound> scored)
    {
        ArgumentNullException.ThrowIfNull(scored);
        var rounds = ImmutableArray.CreateBuilder<RoundState>(scored.Count);
        for (int r = 0; r < scored.Count; r++)
            rounds.Add(new RoundState(r + 1, 0, 0, ImmutableArray<ImmutableArray<CardFace>>.Empty, scored[r].Bids.ToImmutableArray(),
                PlayLog.Empty, HandSize, scored[r]));
        var all = rounds.MoveToImmutable();
        return all.IsEmpty ? New(seed, draws) : new GameState(seed, draws, all.RemoveAt(all.Length - 1), all[^1]);
    }

    /// <summary>Every round dealt so far, in order (the last is <see cref="Round"/>).</summary>
    public ImmutableArray<RoundState> Rounds => Round == null ? Before : Before.Add(Round);

    /// <summary>The round before the one dealt last, or null.</summary>
    public RoundState? PreviousRound => Before.IsEmpty ? null : Before[^1];

    /// <summary>The number of the round dealt last; 0 before the first deal.</summary>
    public int RoundNumber => Before.Length + (Round == null ? 0 : 1);

    /// <summary>The fifth round is scored: the game is over.</summary>
    public bool IsOver => RoundNumber == RoundsInGame && Round!.Score != null;

    /// <summary>The rounds scored so far, in order.</summary>
    public IReadOnlyList<FinishedRound> ScoredRounds
    {
        get
        {
            var scored = new List<FinishedRound>(RoundNumber);
            foreach (var round in Before)
                if (round.Score != null) scored.Add(round.Score);
            if (Round?.Score != null) scored.Add(Round.Score);
            return scored;
        }
    }

    /// <summary>Each seat's total over the scored rounds, summed in round order as the score table sums them.</summary>
    public float[] Totals
    {
        get
        {
            var totals = new float[Seats];
            foreach (var round in ScoredRounds)
                for (int s = 0; s < Seats; s++) totals[s] += round.Scores[s];
            return totals;
        }
    }
}
