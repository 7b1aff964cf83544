using Spadework.Game.Rules;

namespace Spadework.Game.Saving;

/// <summary>
/// Whether a <see cref="SavedGame"/> describes a game that can happen: 52 different cards between the hands and
/// the table, hands of the size the round has reached, the table's cards in seat order from the leader and by
/// the rule of legal play, bids in their ranges and placed in bidding order, and every score what its bid and
/// tricks give, adding up to the totals. The answer is the first thing found wrong, or null.
/// </summary>
public static class SavedGameCheck
{
    public const int UserMaxBid = 8;
    public const int BotMaxBid = 7;

    /// <summary>
    /// Far more samples than a run draws (a few hundred a game): continuing replays them one by one, so a file may not
    /// ask for a replay that would hold the start up.
    /// </summary>
    public const long MaxDraws = 100_000_000;

    public static string? Problem(SavedGame g)
    {
        if (g.Version != SavedGame.CurrentVersion) return $"version {g.Version}";
        if (g.Draws < 0 || g.Draws > MaxDraws) return $"a count of {g.Draws} draws";
        if (g.Round < 1 || g.Round > SavedGame.Rounds5) return $"round {g.Round} is out of range";
        if (!IsSeat(g.Start) || !IsSeat(g.Leader)) return "a seat out of range";
        if (g.Hands.Count != SavedGame.Seats || g.Orders.Count != SavedGame.Seats || g.Bids.Count != SavedGame.Seats || g.Tricks.Count != SavedGame.Seats || g.Totals.Count != SavedGame.Seats)
            return "not four seats";
        if (g.Scored && g.Round == SavedGame.Rounds5) return "the last round is scored: the game is over";
        int finished = g.Scored ? g.Round : g.Round - 1;
        if (g.Rounds.Count != finished) return $"{g.Rounds.Count} scored rounds in round {g.Round}";
        return RoundsProblem(g) ?? (g.Scored ? ScoredProblem(g) : RunningProblem(g));
    }

    /// <summary>
    /// Whether the last trick of a game that passes <see cref="Problem"/> is the one its round last took: after a
    /// trick of the running round and before the next trick's cards are all on the table (these are taken at once
    /// when the game continues), four cards in seat order that no hand or the table holds, played by the rule of
    /// legal play from the hands as they were, and taken by the seat the rule gives, the one that leads the trick
    /// now. The answer is the first thing found wrong, or null; a game with no last trick has none.
    /// </summary>
    public static string? LastTrickProblem(SavedGame g)
    {
        if (g.LastTrick is not { } last) return null;
        if (g.Scored) return "a last trick after the round was scored";
        int collected = g.Collected;
        if (collected == 0) return "a last trick before any trick was taken";
        if (g.Table.Count == SavedGame.Seats) return "a last trick beside a full trick on the table";
        var plays = last.Plays;
        if (plays.Count != SavedGame.Seats) return $"{plays.Count} cards in the last trick";
        if (!IsSeat(plays[0].Seat)) return "a seat out of range in the last trick";
        for (int i = 1; i < plays.Count; i++)
            if (plays[i].Seat != (plays[0].Seat + i) % SavedGame.Seats) return "the last trick's cards are not in seat order";
        if (collected == 1 && plays[0].Seat != g.Start) return "the round's first trick not led by the seat the deal chose";

        var held = new HashSet<CardFace>(g.Hands.SelectMany(h => h).Concat(g.Table.Select(p => p.Card)));
        foreach (var play in plays)
            if (!held.Add(play.Card)) return $"{play.Card} of the last trick is also in play";

        var led = plays[0].Card.Suit;
        for (int i = 1; i < plays.Count; i++)
        {
            // The hand as it was then: what it holds now, its card on the table and the one it gave to the trick.
            var play = plays[i];
            var then = g.Hands[play.Seat].Concat(g.Table.Where(p => p.Seat == play.Seat).Select(p => p.Card)).Append(play.Card).ToList();
            var allowed = TrickRules.Playable(leads: false, then.Count(c => c.Suit == led), then.Count(c => c.Suit == CardType.Spade));
            if (!Follows(allowed, play.Card, led)) return $"{play.Card} of the last trick was played against the rule of legal play";
        }

        int winner = plays[TrickRules.Winner(plays.Select(p => p.Card).ToArray())].Seat;
        if (last.Winner != winner) return $"the last trick given to seat {last.Winner} where seat {winner} took it";
        if (g.Tricks[winner] == 0) return $"the last trick taken by seat {winner}, which has no tricks";
        // After the round's last trick the leader stays the one of that trick until the next deal (or is its winner,
        // where that trick was taken as the game continued).
        bool leads = g.Leader == winner || (collected == SavedGame.HandSize && g.Leader == plays[0].Seat);
        if (!leads) return $"the last trick taken by seat {winner} where seat {g.Leader} leads";
        return null;
    }

    private static bool Follows(PlayableCards allowed, CardFace card, CardType led) => allowed switch
    {
        PlayableCards.LedSuit => card.Suit == led,
        PlayableCards.Spades => card.Suit == CardType.Spade,
        _ => true,
    };

    private static bool IsSeat(int seat) => seat >= 0 && seat < SavedGame.Seats;

    private static bool BidInRange(int seat, int bid) => bid >= 1 && bid <= (seat == 0 ? UserMaxBid : BotMaxBid);

    private static string? RoundsProblem(SavedGame g)
    {
        var totals = new float[SavedGame.Seats];
        for (int r = 0; r < g.Rounds.Count; r++)
        {
            var round = g.Rounds[r];
            if (round.Bids.Count != SavedGame.Seats || round.Tricks.Count != SavedGame.Seats || round.Scores.Count != SavedGame.Seats)
                return $"round {r + 1} is not four seats";
            int tricks = 0;
            for (int s = 0; s < SavedGame.Seats; s++)
            {
                if (!BidInRange(s, round.Bids[s])) return $"round {r + 1}: bid {round.Bids[s]} is out of range";
                if (round.Tricks[s] < 0 || round.Tricks[s] > SavedGame.HandSize) return $"round {r + 1}: {round.Tricks[s]} tricks";
                tricks += round.Tricks[s];
                float score = ScoreRule.Score(round.Bids[s], round.Tricks[s]);
                if (!round.Scores[s].Equals(score)) return $"round {r + 1}: a score of {NumberText.Shortest(round.Scores[s])} for bid {round.Bids[s]} and {round.Tricks[s]} tricks";
                totals[s] += score;
            }
            if (tricks != SavedGame.HandSize) return $"round {r + 1}: {tricks} tricks in all";
        }
        for (int s = 0; s < SavedGame.Seats; s++)
            if (!g.Totals[s].Equals(totals[s])) return "the totals do not add up to the scores";
        return null;
    }

    private static string? ScoredProblem(SavedGame g)
    {
        if (g.Table.Count != 0 || g.Hands.Any(h => h.Count != 0) || g.Orders.Any(o => o.Count != 0)) return "cards in play after the round was scored";
        if (g.Bids.Any(b => b != 0) || g.Tricks.Any(t => t != 0)) return "bids or tricks after the round was scored";
        return null;
    }

    private static string? RunningProblem(SavedGame g)
    {
        foreach (int t in g.Tricks)
            if (t < 0 || t > SavedGame.HandSize) return $"{t} tricks";
        int collected = g.Collected;
        if (collected > SavedGame.HandSize) return $"{collected} tricks collected";
        if (g.Table.Count > SavedGame.Seats) return $"{g.Table.Count} cards on the table";
        if (collected == SavedGame.HandSize && g.Table.Count > 0) return "cards on the table after the last trick";

        int cards = g.Table.Count + g.Hands.Sum(h => h.Count);
        int expected = 52 - SavedGame.Seats * collected;
        if (cards != expected) return $"{cards} cards in play where {expected} are left";
        var seen = new HashSet<CardFace>();
        foreach (var card in g.Hands.SelectMany(h => h).Concat(g.Table.Select(p => p.Card)))
            if (!seen.Add(card)) return $"{card} is there twice";

        for (int i = 0; i < g.Table.Count; i++)
        {
            var play = g.Table[i];
            if (play.Seat != (g.Leader + i) % SavedGame.Seats) return "the table's cards are not in seat order from the leader";
            if (play.Order < 1 || play.Order > SavedGame.HandSize) return $"a drawing order of {play.Order}";
        }
        for (int s = 0; s < SavedGame.Seats; s++)
        {
            var orders = g.Orders[s];
            if (orders.Count != g.Hands[s].Count) return $"seat {s}: {orders.Count} drawing orders for {g.Hands[s].Count} cards";
            for (int i = 0; i < orders.Count; i++)
                if (orders[i] < 1 || orders[i] > SavedGame.HandSize || (i > 0 && orders[i] <= orders[i - 1]))
                    return $"seat {s}: drawing orders out of the deal's order";
            bool played = g.Table.Any(p => p.Seat == s);
            int size = SavedGame.HandSize - collected - (played ? 1 : 0);
            if (g.Hands[s].Count != size) return $"seat {s} holds {g.Hands[s].Count} cards where {size} are left";
        }
        return BidsProblem(g, collected) ?? LegalityProblem(g);
    }

    private static string? BidsProblem(SavedGame g, int collected)
    {
        int placed = 0;
        for (int k = 0; k < SavedGame.Seats; k++)
        {
            int seat = (g.Start + k) % SavedGame.Seats;
            int bid = g.Bids[seat];
            if (bid == 0) break;
            if (!BidInRange(seat, bid)) return $"bid {bid} is out of range";
            placed++;
        }
        if (placed != g.BidsPlaced) return "bids not placed in turn";
        if ((collected > 0 || g.Table.Count > 0) && placed != SavedGame.Seats) return "cards played before every seat bid";
        if (collected == 0 && g.Leader != g.Start) return "the first trick not led by the seat the deal chose";
        return null;
    }

    /// <summary>Each card after the lead follows suit, or is a spade from a hand void in the led suit, as the rule allows.</summary>
    private static string? LegalityProblem(SavedGame g)
    {
        if (g.Table.Count == 0) return null;
        var led = g.Table[0].Card.Suit;
        for (int i = 1; i < g.Table.Count; i++)
        {
            var play = g.Table[i];
            var held = g.Hands[play.Seat];
            int ofLed = held.Count(c => c.Suit == led) + (play.Card.Suit == led ? 1 : 0);
            int spades = held.Count(c => c.Suit == CardType.Spade) + (play.Card.Suit == CardType.Spade ? 1 : 0);
            if (!Follows(TrickRules.Playable(leads: false, ofLed, spades), play.Card, led)) return $"{play.Card} was played against the rule of legal play";
        }
        return null;
    }
}
