namespace Spadework.Game.Expert;

/// <summary>
/// The engine's own generator (SplitMix64): small, fast, and never the game's. Each decision gets one seeded from
/// the game's seed, the round, the trick, the seat and the decision, so the same position always gets the same
/// answer and asking for one draws nothing from the game.
/// </summary>
public struct DecisionRandom
{
    private ulong _state;

    public DecisionRandom(ulong seed) => _state = seed;

    /// <summary>The seed of one decision.</summary>
    public static ulong SeedOf(long gameSeed, int round, int trick, int seat, int decision)
    {
        ulong h = Mix((ulong)gameSeed);
        h = Mix(h ^ (uint)round);
        h = Mix(h ^ (uint)trick);
        h = Mix(h ^ (uint)seat);
        return Mix(h ^ (uint)decision);
    }

    /// <summary>The seed of one share of a decision's samples.</summary>
    public static ulong SeedOf(ulong decisionSeed, int share) => Mix(decisionSeed ^ Mix((ulong)share + 0x51ED27u));

    public ulong Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Finish(_state);
    }

    /// <summary>A number from 0 up to but not including <paramref name="n"/> (n at least 1).</summary>
    public int Below(int n) => (int)(((Next() >> 32) * (ulong)n) >> 32);

    private static ulong Mix(ulong x) => Finish(x + 0x9E3779B97F4A7C15UL);

    private static ulong Finish(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
