/*
 * Checks that exit work runs once, in order and despite a failing step, first on ExitSteps alone
 * with a capturing log, then through a HeadlessHost whose disposal must write a pending preference
 * to disk.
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
        // Added last but placed ahead of "files", so it must run first.
        exit.Add("window", () => ran.Add("window"), before: "files");

        exit.Run();
        // The second run must add nothing to the list or the log.
        exit.Run();

        Assert.Equal(["window", "files", "last"], ran);
        Assert.Equal(["window", "files", "broken", "last"], exit.Names);
        Assert.Equal("ERROR: On exit, broken failed: disk gone", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_host_that_ends_writes_a_change_made_outside_any_frame()
    {
        using var temp = new TempFolder();
        var host = new HeadlessHost(dataDirectory: temp.Path);
        host.Engine.Preferences.SetInt("prefs_totalGames", 7);

        // Waiting for the end of a frame that never comes: only the exit writes it.
        Assert.False(File.Exists(temp.File(PreferenceStore.DefaultFileName)));
        // Disposed by hand, because the file has to be read after the host ends but before temp is
        // disposed.
        host.Dispose();

        Assert.Equal("{\"prefs_totalGames\":7}", File.ReadAllText(temp.File(PreferenceStore.DefaultFileName)));
    }
}
