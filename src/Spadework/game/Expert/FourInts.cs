using System.Runtime.CompilerServices;

namespace Spadework.Game.Expert;

/// <summary>Four numbers, one per seat, held inline so a <see cref="RoundModel"/> copies without allocating.</summary>
[InlineArray(4)]
public struct FourInts
{
    private int _first;
}

/// <summary>Four card sets, one per seat, held inline.</summary>
[InlineArray(4)]
public struct FourSets
{
    private ulong _first;
}
