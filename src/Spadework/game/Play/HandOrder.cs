using System.Collections.Immutable;
using Spadework.Game.Rules;

namespace Spadework.Game.Play;

/// <summary>The order a hand is held in: spades, hearts, clubs, diamonds, each suit from its highest card down.</summary>
public static class HandOrder
{
    public static ImmutableArray<CardFace> Sorted(IEnumerable<CardFace> cards)
    {
        var sorted = cards.ToArray();
        // The table hands its hands over in this order already.
        if (!InOrder(sorted)) Array.Sort(sorted, Compare);
        return ImmutableArray.Create(sorted);
    }

    private static int Compare(CardFace a, CardFace b) => a.Suit != b.Suit ? ((int)a.Suit).CompareTo((int)b.Suit) : b.Value.CompareTo(a.Value);

    private static bool InOrder(CardFace[] cards)
    {
        for (int i = 1; i < cards.Length; i++)
            if (Compare(cards[i - 1], cards[i]) > 0) return false;
        return true;
    }
}
