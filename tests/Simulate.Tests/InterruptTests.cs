namespace Spadework.Tools.Simulate.Tests;

public class InterruptTests
{
    private static (byte[] Records, int Interruptions) Simulate(int games, int seed, bool interrupt, Func<int, int>? at = null, bool expert = false)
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
                if (expert)
                {
                    simulator.UserLevel = Game.Expert.PlayLevel.Expert;
                    for (int s = 1; s < 4; s++) Game.ZebGameManager.seatLevels[s] = Game.Expert.PlayLevel.Expert;
                    Game.ZebGameManager.expertOnWorker = false;
                }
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

    /// <summary>
    /// At Expert every seat's choice rests on what it has seen: the bids kept after a computer seat's bid, and the
    /// suits each seat has shown it lacks, which the kept game holds as the cards played.
    /// </summary>
    [Fact]
    public void Expert_games_interrupted_at_every_step_of_a_round_play_on_as_they_would_have()
    {
        var plain = Simulate(1, 8, interrupt: false, expert: true);
        var failed = new List<int>();
        for (int step = 1; step <= Interruption.StepsPerGame / 5; step++)
        {
            var interrupted = Simulate(1, 8, interrupt: true, at: _ => step, expert: true);
            if (!plain.Records.AsSpan().SequenceEqual(interrupted.Records)) failed.Add(step);
        }
        Assert.True(failed.Count == 0, "records differ after interrupting at steps " + string.Join(", ", failed));
    }
}
