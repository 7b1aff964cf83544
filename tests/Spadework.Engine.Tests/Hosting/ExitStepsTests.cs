/*
 * Checks what is done with pending work when a game ends: first a list of exit steps on its own,
 * then a headless host whose disposal writes preferences that are still waiting. The host tests
 * use real files in a temporary folder, so the saved JSON can be read back once the host is gone.
 */
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Platform;
using Spadework.Engine.Storage;
using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Hosting;

public sealed class ExitStepsTests
{
    [Fact]
    public void Steps_run_once_in_order_a_failing_one_is_logged_and_the_rest_still_run()
    {
        var log = new CapturingLog();
        var exit = new ExitSteps(log);
        var ran = new List<string>();
        exit.Add("files", () => ran.Add("files"));
        exit.Add("broken", () => throw new IOException("disk gone"));
        exit.Add("last", () => ran.Add("last"));
        // AddLast keeps its step at the end: "added later" is added after "sweep" and still runs
        // before it.
        exit.AddLast("sweep", () => ran.Add("sweep"));
        exit.Add("window", () => ran.Add("window"), before: "files");
        exit.Add("added later", () => ran.Add("added later"));

        exit.Run();
        // A second run must do nothing, or ran would hold the names twice and the log two errors.
        exit.Run();

        Assert.Equal(["window", "files", "last", "added later", "sweep"], ran);
        Assert.Equal(["window", "files", "broken", "last", "added later", "sweep"], exit.Names);
        Assert.Equal("ERROR: On exit, broken failed: disk gone", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_write_that_waits_in_vain_at_exit_says_once_that_the_change_is_lost_and_the_host_knows_what_is_unsaved()
    {
        using var temp = new TempFolder();
        string prefs = temp.File(PreferenceStore.DefaultFileName);
        var host = new HeadlessHost(dataDirectory: temp.Path);
        host.Engine.Preferences.SetInt("prefs_totalGames", 7);
        host.Step();
        // The flush puts 7 on disk before the lock is taken, giving the failed write of 8 a known
        // value to leave untouched.
        Assert.True(host.Engine.Writes.Flush(TimeSpan.FromSeconds(10)));

        string lockPath = FileLock.LockPathFor(prefs);
        // Dispose has to run while this lock is held; after the block the write of 8 could
        // succeed.
        using (FileLock.TryAcquire(lockPath))
        {
            host.Engine.Preferences.SetInt("prefs_totalGames", 8);
            host.Dispose();
        }

        Assert.Equal("{\"prefs_totalGames\":7}", File.ReadAllText(prefs));
        Assert.Equal($"ERROR: Could not save preferences to {prefs} at exit: another copy of the game holds {lockPath}; the change is lost",
            Assert.Single(host.Log.Lines));
        var unsaved = Assert.Single(host.Engine.UnsavedAtExit);
        Assert.Equal($"preferences ({prefs}): 1 change not saved (another copy of the game holds {lockPath})", unsaved);
    }

    [Fact]
    public void A_host_that_ends_writes_a_change_made_outside_any_frame()
    {
        using var temp = new TempFolder();
        var host = new HeadlessHost(dataDirectory: temp.Path);
        host.Engine.Preferences.SetInt("prefs_totalGames", 7);

        // Waiting for the end of a frame that never comes: only the exit writes it.
        Assert.False(File.Exists(temp.File(PreferenceStore.DefaultFileName)));
        // Disposed by hand because the file is read afterwards, while temp still exists.
        host.Dispose();

        Assert.Equal("{\"prefs_totalGames\":7}", File.ReadAllText(temp.File(PreferenceStore.DefaultFileName)));
    }
}
