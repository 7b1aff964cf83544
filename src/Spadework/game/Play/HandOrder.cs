using System.Collections.Immutable;
using Spadework.Game.Rules;

namespace Spadework.Game.Play;

/// <summary>The order a hand is held in: spades, hearts, clubs, diamonds, each suit from its highest card down.</summary>
public static class HandOrder
{
    public static ImmutableArray<CardFace> Sorted(IEnumerable<CardFace> cards)
    {
        var sorted = cards.ToArray();
        Array.Sort(sorted, (a, b) => a.Suit != b.Suit ? ((int)a.Suit).CompareTo((int)b.Suit) : b.Value.CompareTo(a.Value));
        return ImmutableArray.Create(sorted);
    }
}
