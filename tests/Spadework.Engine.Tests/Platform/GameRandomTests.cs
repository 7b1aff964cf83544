/*
 * Checks that GameRandom repeats its numbers from a seed and can be resumed from a seed and a draw
 * count. The state tests advance one generator, copy its Seed and Draws into another through
 * Restore, and then compare what both draw next.
 */
using Spadework.Engine.Platform;

namespace Spadework.Engine.Tests.Platform;

public sealed class GameRandomTests
{
    private static int[] Draws(GameRandom random) => Enumerable.Range(0, 50).Select(_ => random.Range(0, 1000)).ToArray();

    [Fact]
    public void The_same_seed_repeats_the_same_numbers()
    {
        Assert.Equal(Draws(new GameRandom(1234)), Draws(new GameRandom(1234)));
        // A neighbouring seed must give another sequence, which rules out a generator that ignores
        // its seed.
        Assert.NotEqual(Draws(new GameRandom(1234)), Draws(new GameRandom(1235)));
        Assert.Equal(new GameRandom(9).NextDouble(), new GameRandom(9).NextDouble());
    }

    [Fact]
    public void Range_covers_the_minimum_but_never_reaches_the_maximum()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        // Five values are possible from -2 up to but excluding 3; 2000 draws leave practically no
        // chance of missing one, and the fixed seed makes the outcome repeatable.
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(-2, 3));

        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.Order().ToArray());
        // An empty range gives its minimum instead of throwing.
        Assert.Equal(4, random.Range(4, 4));
    }
}

public sealed class GameRandomStateTests
{
    [Theory]
    [InlineData(1234, 0)]
    [InlineData(1234, 1)]
    [InlineData(-5, 337)]
    public void A_restored_generator_draws_what_the_original_drew_next(int seed, int before)
    {
        var original = new GameRandom(seed);
        // Mixed ranges and kinds, as the game draws them.
        for (int i = 0; i < before; i++)
        {
            // The upper bound runs from 52 down to 13, so the range is not empty. NextDouble and
            // Range must both advance the count by one, or the assertion on Draws below fails.
            if (i % 3 == 0) original.NextDouble();
            else original.Range(0, 52 - i % 40);
        }
        Assert.Equal(before, original.Draws);

        // Starts from a seed of its own, so Restore has to replace the seed as well as the
        // position.
        var restored = new GameRandom(null);
        restored.Restore(original.Seed, original.Draws);
        // ToArray makes the draws happen here, before the Draws counters are compared.
        var expected = Enumerable.Range(0, 40).Select(i => original.Range(0, 4 + i)).ToArray();
        var actual = Enumerable.Range(0, 40).Select(i => restored.Range(0, 4 + i)).ToArray();
        Assert.Equal(expected, actual);
        Assert.Equal(original.Draws, restored.Draws);
        Assert.Equal(original.Seed, restored.Seed);
    }

    [Fact]
    public void A_run_without_a_seed_draws_one_that_repeats_it()
    {
        var unseeded = new GameRandom(null);
        Assert.False(unseeded.SeedGiven);
        var again = new GameRandom(unseeded.Seed);
        Assert.Equal(
            Enumerable.Range(0, 30).Select(_ => unseeded.Range(0, 1000)).ToArray(),
            Enumerable.Range(0, 30).Select(_ => again.Range(0, 1000)).ToArray());
    }

    [Fact]
    public void A_range_wider_than_an_int_counts_the_two_samples_it_takes()
    {
        var original = new GameRandom(3);
        // This range spans 4294967295 values, more than an int holds. If Draws rose by one for it,
        // the restored generator would stand one sample behind and the final numbers would differ.
        original.Range(int.MinValue, int.MaxValue);
        original.Range(0, 10);
        var restored = new GameRandom(3);
        restored.Restore(3, original.Draws);
        Assert.Equal(original.Range(0, 1000), restored.Range(0, 1000));
    }
}
