/*
 * Covers DesktopDependencyChecker, whose status follows from the data folder, and then the
 * scripted fake of the same operations. CheckNow only looks, while CheckAndFixAsync also tries to
 * create a missing folder and reports the status that results. Unusable addresses in the settings
 * leave the status alone, and of these only the store and privacy pages get a log line here. The
 * tests of the desktop checker work below a temporary folder that Dispose removes with its
 * contents.
 */
using Spadework.Engine.Diagnostics;
using Spadework.Services.Clients;
using Spadework.TestSupport.Fakes;

namespace Spadework.Tests.Services.Clients;

public sealed class DependencyCheckerTests : IDisposable
{
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("spadework-deps-");
    private readonly CapturingLog _log = new();

    public void Dispose() => _temp.Delete(recursive: true);

    private string Folder(string name) => Path.Combine(_temp.FullName, name);

    public static TheoryData<string, Settings, string?> AddressCases => new()
    {
        // name, settings, the line the check writes (the services' own clients name their settings themselves)
        { "defaults", new Settings(), null },
        {
            "every service set",
            new Settings
            {
                RemoteConfigUrl = "https://config.test/remote.json", AnalyticsUrl = "http://127.0.0.1:8765/analytics",
                MessagesUrl = "http://127.0.0.1:8765/messages", AdServerUrl = "http://127.0.0.1:8765/ads", DatabaseUrl = "http://127.0.0.1:8765/db",
                DatabaseAuth = "anything at all",
            },
            null
        },
        { "config over ftp", new Settings { RemoteConfigUrl = "ftp://config.test/remote.json" }, null },
        { "database as a file path", new Settings { DatabaseUrl = "/tmp/db", DatabaseAuth = "hidden-value" }, null },
        { "relative messages address", new Settings { MessagesUrl = "messages" }, null },
        { "store page without a host", new Settings { StoreUrl = "https://" }, "ERROR: Setting SPADEWORK_STORE_URL is not a usable address; the page it names will not open" },
        { "privacy page as javascript", new Settings { PrivacyUrl = "javascript:alert(1)" }, "ERROR: Setting SPADEWORK_PRIVACY_URL is not a usable address; the page it names will not open" },
    };

    /// <summary>One bad address no longer stops every service: the check covers only the data folder that all of them need.</summary>
    [Theory]
    [MemberData(nameof(AddressCases))]
    public async Task A_bad_address_leaves_the_check_available_and_only_the_pages_are_named_here(string name, Settings settings, string? line)
    {
        var checker = new DesktopDependencyChecker(_temp.FullName, settings, _log);

        Assert.True(checker.CheckNow() == DependencyStatus.Available, name);
        Assert.Equal(DependencyStatus.Available, await checker.CheckAndFixAsync());
        // The whole log is compared after both checks have run on one checker, so a page's error
        // line must appear once and not once per check.
        Assert.Equal(line == null ? [] : [line], _log.Lines);
    }

    [Fact]
    public void A_read_only_data_folder_is_available_for_what_needs_no_writing()
    {
        // Unix file modes are not supported on Windows. Outside Linux the test returns early and
        // counts as passed without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string folder = Folder("read-only");
        Directory.CreateDirectory(folder);
        // Read and execute let an ordinary user list and enter the folder but not create entries
        // in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.Equal(DependencyStatus.Available, new DesktopDependencyChecker(folder, new Settings(), _log).CheckNow());
            // The check may not leave a probe file behind, and an unwritable folder is not worth a
            // log line.
            Assert.Empty(Directory.GetFileSystemEntries(folder));
            Assert.Empty(_log.Lines);
        }
        finally
        {
            // Restored even when an assertion fails, because entries in a folder without write
            // permission could not be deleted by Dispose.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public async Task A_missing_data_folder_is_created_by_the_fix()
    {
        string folder = Folder("data");
        var checker = new DesktopDependencyChecker(folder, new Settings());

        Assert.Equal(DependencyStatus.UnavailableMissing, checker.CheckNow());
        // CheckNow reports the missing folder without creating it; that is left to the fix.
        Assert.False(Directory.Exists(folder));

        Assert.Equal(DependencyStatus.Available, await checker.CheckAndFixAsync());
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public async Task A_fix_that_cannot_create_the_folder_completes_and_the_status_stays_unavailable()
    {
        // A plain file used as the parent makes creating the folder fail whatever rights the user
        // has, so no permission setup is needed.
        string blocker = Folder("blocker");
        await File.WriteAllTextAsync(blocker, "a file where the folder should be");
        var checker = new DesktopDependencyChecker(Path.Combine(blocker, "data"), new Settings(), _log);

        // Must complete without throwing: the failure shows only in the log and in the status read
        // afterwards.
        await checker.FixAsync();

        Assert.Equal(DependencyStatus.UnavailableMissing, await checker.CheckAndFixAsync());
        Assert.Contains(_log.Lines, line => line.StartsWith("ERROR: Could not create the data folder", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_fake_reports_scripted_statuses_and_outcomes()
    {
        var fake = new FakeDependencyChecker { Status = DependencyStatus.UnavailableUpdaterequired, StatusAfterFix = DependencyStatus.Available };
        // The held gate keeps the fix pending until Release, which makes the unfinished task
        // observable without any timing.
        fake.Gate.Hold = true;

        var fixing = fake.CheckAndFixAsync();
        Assert.False(fixing.IsCompleted);
        fake.Gate.Release();

        Assert.Equal(DependencyStatus.Available, await fixing);
        // Two checks enclose one fix: the first finds the status not available, the fix runs, and
        // the second reads StatusAfterFix.
        Assert.Equal((2, 1), (fake.CheckCount, fake.FixCount));

        var broken = new FakeDependencyChecker { Status = DependencyStatus.UnavailableOther, FixOutcome = ScriptedOutcome.Faulted };
        await Assert.ThrowsAsync<InvalidOperationException>(broken.FixAsync);
        broken.FixOutcome = ScriptedOutcome.Canceled;
        // The canceled outcome has to be there as soon as the call returns, since the task is
        // inspected without being awaited. The status stays as scripted because no fix succeeded.
        Assert.True(broken.CheckAndFixAsync().IsCanceled);
        Assert.Equal(DependencyStatus.UnavailableOther, broken.CheckNow());
    }
}
