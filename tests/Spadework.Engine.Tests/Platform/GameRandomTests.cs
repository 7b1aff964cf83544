using Spadework.Engine.Platform;

namespace Spadework.Engine.Tests.Platform;

public sealed class GameRandomTests
{
    private static int[] Draws(GameRandom random) => Enumerable.Range(0, 50).Select(_ => random.Range(0, 1000)).ToArray();

    [Fact]
    public void The_same_seed_repeats_the_same_numbers()
    {
        Assert.Equal(Draws(new GameRandom(1234)), Draws(new GameRandom(1234)));
        Assert.NotEqual(Draws(new GameRandom(1234)), Draws(new GameRandom(1235)));
        Assert.Equal(new GameRandom(9).NextDouble(), new GameRandom(9).NextDouble());
    }

    [Fact]
    public void Range_covers_the_minimum_but_never_reaches_the_maximum()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(-2, 3));

        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.Order().ToArray());
        Assert.Equal(4, random.Range(4, 4));
    }
}
