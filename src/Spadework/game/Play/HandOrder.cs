using System.Collections.Immutable;
using Spadework.Game.Rules;

namespace Spadework.Game.Play;

/// <summary>The order a hand is held in: spades, hearts, clubs, diamonds, each suit from its highest card down.</summary>
public static class HandOrder
{
    public static ImmutableArray<CardFace> Sorted(IEnumerable<CardFace> cards) =>
        cards.OrderBy(c => (int)c.Suit).ThenByDescending(c => c.Value).ToImmutableArray();
}
