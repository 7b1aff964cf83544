/*
 * Runs the simulator process with a level for each of the four seats and checks what it records
 * and prints. The main test plays the same seeded games once without --jobs and once with three
 * jobs, then compares the two runs and the per-seat summary. The others check that bad command
 * lines are refused with exit code 2, and call the interval calculation directly with known
 * results.
 */
using Spadework.TestSupport;

namespace Spadework.Tools.Simulate.Tests;

public class TournamentTests
{
    private static (int ExitCode, string Output, string Errors) Run(params string[] args)
    {
        var result = ToolProcess.Run("Simulate.dll", args, new Dictionary<string, string?>());
        return (result.ExitCode, result.Output, result.Errors);
    }

    [Fact]
    public void Jobs_give_the_same_records_in_the_same_order_and_one_line_per_seat()
    {
        string folder = Path.Combine(Path.GetTempPath(), "spadework-tournament-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string one = Path.Combine(folder, "one.jsonl"), three = Path.Combine(folder, "three.jsonl");
            var single = Run("--levels", "expert,standard,expert,standard", "--games", "5", "--seed", "4", "--records", one);
            var split = Run("--levels", "expert,standard,expert,standard", "--games", "5", "--seed", "4", "--jobs", "3", "--records", three);
            Assert.True(single.ExitCode == 0, single.Errors);
            Assert.True(split.ExitCode == 0, split.Errors);
            // A byte comparison also pins the order of the lines, so splitting the games over jobs
            // must not let a game that finishes early be written ahead of its turn.
            Assert.Equal(File.ReadAllBytes(one), File.ReadAllBytes(three));
            var games = File.ReadLines(one).Where(l => l.StartsWith("{\"type\":\"game\"", StringComparison.Ordinal)).ToList();
            Assert.Equal(5, games.Count);
            // The comma after the number closes it, so game 1 cannot be mistaken for a number that
            // merely starts with 1.
            for (int g = 1; g <= 5; g++) Assert.StartsWith("{\"type\":\"game\",\"game\":" + g + ",", games[g - 1]);

            var seatLines = split.Output.Split('\n').Where(l => l.StartsWith("seat=", StringComparison.Ordinal)).ToList();
            // Only the seat lines are compared, so the rest of the printed text is free to differ
            // between the two runs.
            Assert.Equal(seatLines, single.Output.Split('\n').Where(l => l.StartsWith("seat=", StringComparison.Ordinal)).ToList());
            Assert.Equal(4, seatLines.Count);
            string[] names = { "You", "Right", "Top", "Left" }, levels = { "expert", "standard", "expert", "standard" };
            int wins = 0;
            for (int s = 0; s < 4; s++)
            {
                var m = System.Text.RegularExpressions.Regex.Match(seatLines[s],
                    @"^seat=(\w+) level=(\w+) games=5 wins=(\d) win_rate=(\d\.\d{3}) ci95=(\d\.\d{3})-(\d\.\d{3}) mean_round_score=-?\d+\.\d{3} bids_made=[01]\.\d{3}$");
                Assert.True(m.Success, seatLines[s]);
                Assert.Equal(names[s], m.Groups[1].Value);
                Assert.Equal(levels[s], m.Groups[2].Value);
                wins += int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
            // Adding up the four seats' wins must give the number of games, meaning every game is
            // credited to one winner. Each count fits the pattern's single digit because only five
            // games are played.
            Assert.Equal(5, wins);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--jobs 2 --games 3", "--levels is required")]
    [InlineData("--levels expert,standard --games 3", "four levels")]
    [InlineData("--levels expert,novice,standard,standard --games 3", "not a level")]
    [InlineData("--levels expert,standard,standard,standard --games 3 --jobs 0", "--jobs wants")]
    public void A_command_line_it_does_not_understand_is_refused_with_the_reason(string args, string reason)
    {
        // Arguments are split at spaces, so no value in the cases above may contain one.
        var result = Run(args.Split(' '));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(reason, result.Errors);
    }

    /// <summary>
    /// For 0 wins in 10 games, with z = 1.96 and z² = 3.84, the upper end is 3.84 / (10 + 3.84) =
    /// 0.278 and the lower end is 0. The interval keeps a width even without a win, and it narrows
    /// as games grow: 5 of 10 spans 0.526, 1000 of 2000 only 0.044. Both ends are compared to three
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0.278)]
    [InlineData(5, 10, 0.237, 0.763)]
    [InlineData(1000, 2000, 0.478, 0.522)]
    public void The_interval_is_the_Wilson_score_interval(int wins, int games, double low, double high)
    {
        var (lo, hi) = TournamentTally.Wilson(wins, games);
        Assert.Equal(low, lo, 3);
        Assert.Equal(high, hi, 3);
    }
}
