/*
 * Starts the CrashProbe program again and again on one folder, kills it after a short random delay
 * and reads back what it left. The folder is kept between kills, so each start works on the files
 * of the killed process before it. The round number in the preferences is the yardstick: it has to
 * grow from kill to kill, and the other values may lag it by one at most.
 */
using System.Diagnostics;
using System.Text.Json;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Engine.Tests.Reliability;

/// <summary>
/// Kills a process with SIGKILL at random moments while it rewrites the preference store and the promotion
/// cache, hundreds of times, and checks that both files always read whole: the old content or the new.
/// </summary>
public class CrashSafetyTests
{
    private const int Kills = 200;

    [Fact]
    public async Task Files_written_atomically_survive_being_killed_mid_write()
    {
        var probe = ProbePath();
        var folder = Path.Combine(Path.GetTempPath(), "spadework-crash-" + Guid.NewGuid().ToString("N"));
        // The fixed seed repeats the delays, but where in a write the kill lands still depends on
        // the machine's timing.
        var random = new Random(7);
        try
        {
            int lastRound = 0;
            for (int i = 0; i < Kills; i++)
            {
                using var process = Process.Start(new ProcessStartInfo("dotnet")
                {
                    ArgumentList = { probe, folder },
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                })!;
                // Waits for the probe's own signal, so the delay does not run out during runtime
                // startup. A probe that stays silent for 30 seconds fails the test instead of
                // hanging it.
                var ready = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Equal("ready", ready);
                await Task.Delay(random.Next(0, 25));
                process.Kill();
                await process.WaitForExitAsync();

                var log = new CapturingLog();
                var prefs = new PreferenceStore(Path.Combine(folder, "preferences.json"), log);
                // The store logs a line when it cannot read its file, so an empty log shows that
                // the preferences were whole.
                Assert.Empty(log.Lines);
                int round = prefs.GetInt("round");
                // At least one new round must have been saved since the last kill; without this
                // check a probe that writes nothing would pass.
                Assert.True(round > lastRound, $"round {round} after {lastRound}");
                // A kill can fall between two saves. With round at 57, the total may be 57 or
                // still 56, but not ahead of it.
                Assert.True(prefs.GetInt("prefs_totalGames") is var total && (total == round || total == round - 1));

                using var cache = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "velmoragames.json")));
                long version = cache.RootElement.GetProperty("adVersion").GetInt64();
                Assert.True(version == round || version == round - 1, $"cache {version} beside preferences {round}");
                // Parsing proves the JSON complete, and the count shows that the full list is
                // there.
                Assert.Equal(40, cache.RootElement.GetProperty("velmoragames").GetArrayLength());
                lastRound = round;
            }
        }
        finally
        {
            // A failed cleanup must not hide the result of the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static string ProbePath()
    {
        // Climbs from the test's output folder to the one holding Spadework.sln, so the probe is
        // found whatever the working directory is.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Spadework.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Same configuration as this test build (…/bin/<Configuration>/net10.0/).
        var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var path = Path.Combine(dir!.FullName, "tools", "CrashProbe", "bin", configuration, "net10.0", "CrashProbe.dll");
        Assert.True(File.Exists(path), "missing " + path);
        return path;
    }
}
