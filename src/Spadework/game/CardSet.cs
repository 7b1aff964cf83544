using System.Numerics;
using Spadework.Game.Rules;

namespace Spadework.Game;

/// <summary>
/// A set of card faces as a 52-bit mask (bit = suit × 13 + value − 2): a plain value that copies, compares and
/// saves as one number.
/// </summary>
public readonly record struct CardSet(ulong Bits)
{
    public static readonly CardSet Empty = default;

    public bool IsEmpty => Bits == 0;

    public int Count => BitOperations.PopCount(Bits);

    public bool Contains(CardFace face) => (Bits & Bit(face)) != 0;

    public CardSet With(CardFace face) => new(Bits | Bit(face));

    private static ulong Bit(CardFace face) => 1UL << ((int)face.Suit * 13 + face.Value - 2);
}
