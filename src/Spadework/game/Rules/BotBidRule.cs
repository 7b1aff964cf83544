namespace Spadework.Game.Rules;

public enum BidReason
{
    /// <summary>No card of the suit.</summary>
    Void,

    /// <summary>The suit's highest card is the ace.</summary>
    Ace,

    /// <summary>One or two cards of the suit while holding more spades than that.</summary>
    ShortSuit,
}

/// <summary>One point of a bot's bid and the suit that earned it.</summary>
public readonly record struct BidPoint(CardType Suit, BidReason Reason);

/// <summary>
/// The bots' hand evaluation: one point per void suit (spades included), per suit headed by the ace,
/// and per suit of one or two cards when more spades are held. A hand that earns nothing bids 1.
/// </summary>
public static class BotBidRule
{
    /// <param name="suitCounts">Number of cards held in each suit, indexed by <see cref="CardType"/>.</param>
    /// <param name="suitTopValues">Value of the highest card held in each suit (ignored for a void suit).</param>
    public static List<BidPoint> Points(IReadOnlyList<int> suitCounts, IReadOnlyList<int> suitTopValues)
    {
        var points = new List<BidPoint>(7);
        int spades = suitCounts[(int)CardType.Spade];
        for (int t = 0; t < 4; t++)
        {
            var suit = (CardType)t;
            int n = suitCounts[t];
            if (n == 0)
            {
                points.Add(new BidPoint(suit, BidReason.Void));
                continue;
            }
            if (suitTopValues[t] == 14) points.Add(new BidPoint(suit, BidReason.Ace));
            if (n <= 2 && spades > n) points.Add(new BidPoint(suit, BidReason.ShortSuit));
        }
        return points;
    }

    /// <summary>The bid for a hand given as the values held in each suit.</summary>
    public static int Bid(IReadOnlyList<IReadOnlyList<int>> valuesBySuit)
    {
        var counts = new int[4];
        var tops = new int[4];
        for (int t = 0; t < 4; t++)
        {
            counts[t] = valuesBySuit[t].Count;
            tops[t] = counts[t] == 0 ? 0 : valuesBySuit[t].Max();
        }
        return Bid(Points(counts, tops));
    }

    /// <summary>The bid the points make: one per point, and at least 1.</summary>
    public static int Bid(IReadOnlyCollection<BidPoint> points) => Math.Max(1, points.Count);
}
