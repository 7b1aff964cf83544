/*
 * Runs the simulator as a separate process and checks what a caller sees of it: exit code, both
 * output streams and the files it leaves. Each test goes through Run, which sets the data folder
 * by environment variable, then reads the records, preferences.json or history.json back as JSON
 * once the process has ended. The tests cover statistics starting fresh or carrying over, five
 * processes sharing one folder, a history file held by another process, and a rejected argument.
 * Each test that needs a folder uses a new GUID-named one under the temp path and deletes it in a
 * finally block.
 */
using System.Text.Json;
using Spadework.TestSupport;

namespace Spadework.Tools.Simulate.Tests;

public class ProgramTests
{
    private static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, string? dataDirectory)
    {
        var result = ToolProcess.Run("Simulate.dll", args, new Dictionary<string, string?> { ["SPADEWORK_DATA_DIR"] = dataDirectory });
        return (result.ExitCode, result.Output, result.Errors);
    }

    /// <summary>
    /// The count in a record's stats is cumulative, so the last line holds the total after the
    /// run's final game. An empty file makes Last throw.
    /// </summary>
    private static int TotalGamesIn(string recordsFile) =>
        JsonDocument.Parse(File.ReadLines(recordsFile).Last()).RootElement.GetProperty("stats").GetProperty("prefs_totalGames").GetInt32();

    [Fact]
    public void Statistics_start_from_nothing_unless_a_data_folder_is_given()
    {
        string folder = Path.Combine(Path.GetTempPath(), "spadework-simulate-program-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string records = Path.Combine(folder, "records.jsonl");
            var args = new[] { "--games", "1", "--seed", "3", "--records", records };

            var own = Run(args, null);
            Assert.Equal(0, own.ExitCode);
            // With a single game the win rate can only be 0.000 or 1.000, hence [01]; the mean bid
            // has one figure for each of the four seats.
            Assert.Matches(@"^games=1 seconds=\d+\.\d{3} games_per_second=\d+\.\d user_win_rate=[01]\.000 mean_bid=\[(\d\.\d{3},){3}\d\.\d{3}\]\n$", own.Output);
            Assert.Equal(1, TotalGamesIn(records));
            // A second run has a fresh folder of its own again.
            Assert.Equal(0, Run(args, null).ExitCode);
            Assert.Equal(1, TotalGamesIn(records));

            string data = Path.Combine(folder, "data");
            Assert.Equal(0, Run(args, data).ExitCode);
            Assert.Equal(0, Run(args, data).ExitCode);
            // The second run's one game is added to the one the first run stored in the same
            // folder.
            Assert.Equal(2, TotalGamesIn(records));
            Assert.True(File.Exists(Path.Combine(data, "preferences.json")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Five_simulators_on_one_data_folder_at_once_all_count_their_games_and_keep_every_one_in_the_history()
    {
        string data = Path.Combine(Path.GetTempPath(), "spadework-simulate-shared-" + Guid.NewGuid().ToString("N"));
        try
        {
            const int games = 90;
            // Run blocks until its process ends, so each call gets its own task to let the five
            // overlap.
            var runs = new[] { "1", "2", "3", "4", "5" }.Select(seed => Task.Run(() => Run(["--games", games.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed], data))).ToArray();
            await Task.WhenAll(runs);
            Assert.All(runs, run => Assert.Equal(0, run.Result.ExitCode));
            Assert.All(runs, run => Assert.DoesNotContain("damaged", run.Result.Errors));
            // The output gives only a rate to three decimals, so the wins are worked back from it.
            // The rounding error is at most 0.0005 × 90 = 0.045 of a game, so Math.Round restores
            // the exact count: 37 wins print as 0.411, and 90 × 0.411 = 36.99 gives 37. This would
            // stop holding at around 1000 games.
            int wins = runs.Sum(run => (int)Math.Round(games * double.Parse(
                System.Text.RegularExpressions.Regex.Match(run.Result.Output, @"user_win_rate=(\d\.\d{3})").Groups[1].Value,
                System.Globalization.CultureInfo.InvariantCulture)));

            using var stored = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json")));
            Assert.Equal(5 * games, stored.RootElement.GetProperty("prefs_totalGames").GetInt32());
            Assert.Equal(wins, stored.RootElement.GetProperty("prefs_winGames").GetInt32());
            using var history = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "history.json")));
            Assert.Equal(5 * games, history.RootElement.GetProperty("games").GetArrayLength());
            Assert.Empty(Directory.GetFiles(data, "*.damaged-*"));
        }
        finally
        {
            // The test does not create this folder itself; without the check, a run that failed
            // before making it would have its failure hidden by the exception from Delete.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_history_another_process_holds_past_the_exit_is_reported_and_the_run_ends_with_an_error()
    {
        string data = Path.Combine(Path.GetTempPath(), "spadework-simulate-held-" + Guid.NewGuid().ToString("N"));
        try
        {
            // An undisturbed first run creates history.json with one game, giving the next step a
            // file to hold.
            Assert.Equal(0, Run(["--games", "1", "--seed", "3"], data).ExitCode);
            string history = Path.Combine(data, "history.json");
            (int ExitCode, string Output, string Errors) run;
            using (HeldFile.For(history, 120))
                run = Run(["--games", "1", "--seed", "4"], data);

            Assert.Equal(1, run.ExitCode);
            Assert.Equal($"Simulate: game history ({history}): 1 change not saved (another process holds the file); the statistics in {data} lack it\n", run.Errors);
            // The game was counted and the history could not take it: what the line says.
            using var stored = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json")));
            Assert.Equal(2, stored.RootElement.GetProperty("prefs_totalGames").GetInt32());
            using var kept = JsonDocument.Parse(File.ReadAllBytes(history));
            // The one game kept is the first run's.
            Assert.Equal(1, kept.RootElement.GetProperty("games").GetArrayLength());
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_bad_command_line_exits_with_2_and_says_why()
    {
        var result = Run(new[] { "--games", "none" }, null);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--games wants", result.Errors);
        Assert.Contains("usage:", result.Errors);
        // The complaint and usage go to the error stream only.
        Assert.Equal("", result.Output);
    }
}
