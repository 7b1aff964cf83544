namespace Spadework.Engine.Platform;

/// <summary>The game's source of random numbers; a seed makes a run repeatable.</summary>
public sealed class GameRandom
{
    private readonly Random _random;

    public GameRandom(int? seed)
    {
        Seed = seed;
        _random = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    public int? Seed { get; }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; the minimum when both are equal.</summary>
    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    /// <summary>A number from 0 up to but not including 1.</summary>
    public double NextDouble() => _random.NextDouble();
}
