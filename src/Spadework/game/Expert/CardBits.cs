using System.Numerics;
using Spadework.Game.Rules;

namespace Spadework.Game.Expert;

/// <summary>
/// Cards as bits of a 64-bit set: card index = suit * 13 + (value - 2), suits in <see cref="CardType"/> order, so a
/// higher card of a suit is a higher bit. The engine copies whole hands as one number.
/// </summary>
public static class CardBits
{
    public const int CardCount = 52;
    public const ulong Deck = (1UL << CardCount) - 1;
    private const ulong OneSuit = (1UL << 13) - 1;

    public static int Index(CardFace card) => (int)card.Suit * 13 + card.Value - 2;

    public static CardFace Face(int index) => new((CardType)(index / 13), index % 13 + 2);

    public static int SuitOf(int index) => index / 13;

    public static ulong Bit(int index) => 1UL << index;

    public static ulong Suit(int suit) => OneSuit << (suit * 13);

    public static ulong Spades => OneSuit;

    public static int Count(ulong set) => BitOperations.PopCount(set);

    public static int Lowest(ulong set) => BitOperations.TrailingZeroCount(set);

    public static int Highest(ulong set) => 63 - BitOperations.LeadingZeroCount(set);

    /// <summary>The cards of the same suit above <paramref name="index"/>.</summary>
    public static ulong Above(int index) => Suit(SuitOf(index)) & ~((Bit(index) << 1) - 1);

    public static bool Contains(ulong set, int index) => (set & Bit(index)) != 0;

    public static ulong Of(IEnumerable<CardFace> cards)
    {
        ulong set = 0;
        foreach (var card in cards) set |= Bit(Index(card));
        return set;
    }

    /// <summary>The cards of a set, lowest index first.</summary>
    public static List<CardFace> Faces(ulong set)
    {
        var faces = new List<CardFace>(Count(set));
        for (; set != 0; set &= set - 1) faces.Add(Face(Lowest(set)));
        return faces;
    }

    /// <summary>The lowest card of a set by value, suits aside, taking the non-spades first.</summary>
    public static int LowestDiscard(ulong set)
    {
        ulong others = set & ~Spades;
        ulong from = others != 0 ? others : set;
        int best = -1;
        for (ulong s = from; s != 0; s &= s - 1)
        {
            int c = Lowest(s);
            if (best < 0 || c % 13 < best % 13) best = c;
        }
        return best;
    }
}
