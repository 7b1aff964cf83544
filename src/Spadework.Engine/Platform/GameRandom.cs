namespace Spadework.Engine.Platform;

/// <summary>
/// The game's source of random numbers; a seed makes a run repeatable. A run without a seed draws one once at
/// start, so every run has a seed. The generator counts the samples it has drawn: the seed and that count are its
/// whole state, and <see cref="Restore"/> brings a new generator to the same place by drawing as many again.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed)
    {
        Seed = seed ?? Random.Shared.Next();
        SeedGiven = seed.HasValue;
        _random = new Random(Seed);
    }

    /// <summary>The seed the generator started from (given, or drawn at start).</summary>
    public int Seed { get; private set; }

    /// <summary>Whether the seed came from the caller rather than being drawn at start.</summary>
    public bool SeedGiven { get; }

    /// <summary>Samples drawn since the seed: one per <see cref="Range"/> or <see cref="NextDouble"/> of a small range.</summary>
    public long Draws { get; private set; }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when both are equal.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        // A range wider than int.MaxValue takes two samples.
        Draws += (long)maxExclusive - minInclusive > int.MaxValue ? 2 : 1;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A number from 0 up to but not including 1.</summary>
    public double NextDouble()
    {
        Draws++;
        return _random.NextDouble();
    }

    /// <summary>Starts again from <paramref name="seed"/> and draws <paramref name="draws"/> samples, so the next number is the one that came next there.</summary>
    public void Restore(int seed, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        var random = new Random(seed);
        for (long i = 0; i < draws; i++) random.Next();
        _random = random;
        Seed = seed;
        Draws = draws;
    }
}
