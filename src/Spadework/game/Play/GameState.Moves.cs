using System.Collections.Immutable;
using Spadework.Game.Rules;
using Spadework.Game.Saving;

namespace Spadework.Game.Play;

/// <summary>A step the rules do not allow from the value it was asked of.</summary>
public sealed class IllegalStepException(string message) : InvalidOperationException(message);

/// <summary>The steps of a game: each returns the next value, with the generator's count after the step.</summary>
public sealed partial record GameState
{
    public const int UserMaxBid = SavedGameCheck.UserMaxBid;
    public const int BotMaxBid = SavedGameCheck.BotMaxBid;

    /// <summary>Deals the next round from <paramref name="start"/>: four hands of 13 different cards, 52 in all.</summary>
    public GameState Deal(int start, IReadOnlyList<IReadOnlyList<CardFace>> hands, long drawsAtDeal, long draws)
    {
        ArgumentNullException.ThrowIfNull(hands);
        if (RoundNumber == RoundsInGame) Refuse("a sixth deal");
        if (Round is { Score: null }) Refuse($"a deal while round {RoundNumber} is still played");
        if (!IsSeat(start)) Refuse($"a deal from seat {start}");
        if (hands.Count != Seats) Refuse($"{hands.Count} hands");
        ulong seen = 0;
        var dealt = new Expert.FourSets();
        var deal = ImmutableArray.CreateBuilder<ImmutableArray<CardFace>>(Seats);
        for (int s = 0; s < Seats; s++)
        {
            var hand = hands[s];
            if (hand.Count != HandSize) Refuse($"a hand of {hand.Count} cards");
            foreach (var card in hand)
            {
                if (card.Value is < 2 or > 14 || (int)card.Suit is < 0 or > 3 || (seen & Bit(card)) != 0) Refuse($"{card} dealt twice or not a card");
                seen |= Bit(card);
                dealt[s] |= Bit(card);
            }
            deal.Add(HandOrder.Sorted(hand));
        }
        var round = new RoundState(RoundNumber + 1, start, drawsAtDeal, deal.MoveToImmutable(),
            ImmutableArray.Create(new int[Seats]), PlayLog.Empty, 0, null) { Dealt = dealt };
        return this with { Draws = draws, Before = Round == null ? Before : Before.Add(Round), Round = round };
    }

    /// <summary><paramref name="seat"/> bids: the next seat in bidding order, 1 to 8 for the user, 1 to 7 for a computer seat.</summary>
    public GameState Bid(int seat, int bid, long draws)
    {
        var round = Running("a bid");
        if (round.BidsPlaced == Seats) Refuse("a fifth bid");
        int next = (round.Start + round.BidsPlaced) % Seats;
        if (seat != next) Refuse($"seat {seat} bids where seat {next} is to bid");
        int highest = seat == 0 ? UserMaxBid : BotMaxBid;
        if (bid < 1 || bid > highest) Refuse($"a bid of {bid} for seat {seat}");
        return With(round with { Bids = round.Bids.SetItem(seat, bid) }, draws);
    }

    /// <summary><paramref name="seat"/> plays <paramref name="card"/>: its turn, from its hand, following suit (else a spade) where it can.</summary>
    public GameState PlayCard(int seat, CardFace card, long draws)
    {
        var round = Running("a card");
        if (round.BidsPlaced != Seats) Refuse("a card before every seat has bid");
        int onTable = round.Plays.Length - round.Collected * Seats;
        if (onTable == Seats) Refuse("a card beside a full trick");
        int turn = TurnOf(round);
        if (seat != turn) Refuse($"seat {seat} plays where seat {turn} is to play");
        if (!Holds(round, seat, card)) Refuse($"seat {seat} does not hold {card}");
        if ((LegalBits(round, seat) & Bit(card)) == 0) Refuse($"{card} does not follow the rules of play");
        return With(round with { Plays = round.Plays.Add(new PlayedCard(seat, card, draws)), Played = round.Played | Bit(card) }, draws);
    }

    /// <summary>The four cards on the table go to the seat whose card takes them.</summary>
    public GameState Collect(long draws)
    {
        var round = Running("a collection");
        if (round.Plays.Length - round.Collected * Seats != Seats) Refuse("a collection without four cards on the table");
        return With(round with { Collected = round.Collected + 1 }, draws);
    }

    /// <summary>After the thirteenth trick: each seat's score from its bid and tricks.</summary>
    public GameState ScoreRound(long draws)
    {
        var round = Running("a scoring");
        if (round.Collected != HandSize) Refuse($"a scoring after {round.Collected} tricks");
        var tricks = TricksOf(round);
        var scores = new float[Seats];
        var bids = new int[Seats];
        for (int s = 0; s < Seats; s++)
        {
            bids[s] = round.Bids[s];
            scores[s] = ScoreRule.Score(bids[s], tricks[s]);
        }
        return With(round with { Score = new FinishedRound(bids, tricks, scores) }, draws);
    }

    private RoundState Running(string step)
    {
        if (Round is not { } round) Refuse($"{step} before the deal");
        else if (round.Score != null) Refuse($"{step} after round {round.Number} was scored");
        return Round!;
    }

    private GameState With(RoundState round, long draws) => this with { Draws = draws, Round = round };

    private static bool IsSeat(int seat) => seat is >= 0 and < Seats;

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Refuse(string what) => throw new IllegalStepException(what);
}
