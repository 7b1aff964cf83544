namespace Spadework.Tools.Simulate.Tests;

public class InterruptTests
{
    private static (byte[] Records, int Interruptions) Simulate(int games, int seed, bool interrupt, Func<int, int>? at = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "spadework-interrupt-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var buffer = new MemoryStream();
            int interruptions;
            using (var writer = new RecordWriter(buffer))
            using (var simulator = new GameSimulator(seed, folder, interrupt: interrupt, interruptAt: at))
            {
                simulator.Run(games, writer);
                interruptions = simulator.Interruptions;
            }
            return (buffer.ToArray(), interruptions);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Games_interrupted_at_drawn_steps_and_continued_from_the_file_give_the_same_records()
    {
        var plain = Simulate(12, 5, interrupt: false);
        var interrupted = Simulate(12, 5, interrupt: true);
        Assert.Equal(0, plain.Interruptions);
        Assert.Equal(12, interrupted.Interruptions);
        Assert.Equal(plain.Records, interrupted.Records);
    }

    // Steps counted from the game's first deal (1); round 2 is dealt at 72.
    [Theory]
    [InlineData(1)]   // the deal being laid out
    [InlineData(2)]   // after the first bid
    [InlineData(5)]   // after the fourth bid, before the first lead
    [InlineData(6)]   // one card on the table
    [InlineData(9)]   // four cards on the table: the trick is collected at once
    [InlineData(10)]  // the first trick collected
    [InlineData(70)]  // the thirteenth trick collected, before the scoring
    [InlineData(71)]  // round 1 scored: the score panel waits
    [InlineData(72)]  // round 2 dealt
    [InlineData(350)] // late in round 5
    public void A_game_interrupted_at_each_kind_of_step_plays_on_as_it_would_have(int step)
    {
        var plain = Simulate(2, 31, interrupt: false);
        var interrupted = Simulate(2, 31, interrupt: true, at: game => step);
        Assert.Equal(2, interrupted.Interruptions);
        Assert.Equal(plain.Records, interrupted.Records);
    }
}
