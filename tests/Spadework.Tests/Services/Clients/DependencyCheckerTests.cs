using Spadework.Engine.Diagnostics;
using Spadework.Services.Clients;

namespace Spadework.Tests.Services.Clients;

public sealed class DependencyCheckerTests : IDisposable
{
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("spadework-deps-");
    private readonly CapturingLog _log = new();

    public void Dispose() => _temp.Delete(recursive: true);

    private string Folder(string name) => Path.Combine(_temp.FullName, name);

    public static TheoryData<string, Settings, DependencyStatus> AddressCases => new()
    {
        { "defaults", new Settings(), DependencyStatus.Available },
        {
            "every service set",
            new Settings
            {
                RemoteConfigUrl = "https://config.test/remote.json", AnalyticsUrl = "http://127.0.0.1:8765/analytics",
                MessagesUrl = "http://127.0.0.1:8765/messages", AdServerUrl = "http://127.0.0.1:8765/ads", DatabaseUrl = "http://127.0.0.1:8765/db",
                DatabaseAuth = "anything at all",
            },
            DependencyStatus.Available
        },
        { "config from a file path", new Settings { RemoteConfigUrl = "/etc/spadework/config.json" }, DependencyStatus.Available },
        { "config from a file address", new Settings { RemoteConfigUrl = "file:///tmp/config.json" }, DependencyStatus.Available },
        { "config over ftp", new Settings { RemoteConfigUrl = "ftp://config.test/remote.json" }, DependencyStatus.UnavailableInvalid },
        { "database as a file path", new Settings { DatabaseUrl = "/tmp/db" }, DependencyStatus.UnavailableInvalid },
        { "relative messages address", new Settings { MessagesUrl = "messages" }, DependencyStatus.UnavailableInvalid },
        { "store page without a host", new Settings { StoreUrl = "https://" }, DependencyStatus.UnavailableInvalid },
        { "privacy page as javascript", new Settings { PrivacyUrl = "javascript:alert(1)" }, DependencyStatus.UnavailableInvalid },
    };

    [Theory]
    [MemberData(nameof(AddressCases))]
    public void Every_configured_address_must_parse(string name, Settings settings, DependencyStatus expected)
    {
        var status = new DesktopDependencyChecker(_temp.FullName, settings, _log).CheckNow();

        Assert.True(status == expected, $"{name}: {status}, expected {expected}");
    }

    [Fact]
    public void A_bad_address_is_logged_by_its_variable_name_only()
    {
        var settings = new Settings { AdServerUrl = "not an address", DatabaseAuth = "hidden-value" };

        new DesktopDependencyChecker(_temp.FullName, settings, _log).CheckNow();

        Assert.Equal("ERROR: Setting SPADEWORK_AD_SERVER_URL is not a usable address", Assert.Single(_log.Lines));
    }

    [Fact]
    public async Task A_missing_data_folder_is_created_by_the_fix()
    {
        string folder = Folder("data");
        var checker = new DesktopDependencyChecker(folder, new Settings());

        Assert.Equal(DependencyStatus.UnavailableMissing, checker.CheckNow());
        Assert.False(Directory.Exists(folder));

        Assert.Equal(DependencyStatus.Available, await checker.CheckAndFixAsync());
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public async Task A_fix_that_cannot_create_the_folder_completes_and_the_status_stays_unavailable()
    {
        string blocker = Folder("blocker");
        await File.WriteAllTextAsync(blocker, "a file where the folder should be");
        var checker = new DesktopDependencyChecker(Path.Combine(blocker, "data"), new Settings(), _log);

        await checker.FixAsync();

        Assert.Equal(DependencyStatus.UnavailableMissing, await checker.CheckAndFixAsync());
        Assert.Contains(_log.Lines, line => line.StartsWith("ERROR: Could not create the data folder", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_invalid_address_is_not_fixed_and_the_folder_is_still_made()
    {
        string folder = Folder("data");
        var checker = new DesktopDependencyChecker(folder, new Settings { DatabaseUrl = "db" });

        Assert.Equal(DependencyStatus.UnavailableInvalid, await checker.CheckAndFixAsync());
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public async Task The_fake_reports_scripted_statuses_and_outcomes()
    {
        var fake = new FakeDependencyChecker { Status = DependencyStatus.UnavailableUpdaterequired, StatusAfterFix = DependencyStatus.Available };
        fake.Gate.Hold = true;

        var fixing = fake.CheckAndFixAsync();
        Assert.False(fixing.IsCompleted);
        fake.Gate.Release();

        Assert.Equal(DependencyStatus.Available, await fixing);
        Assert.Equal((2, 1), (fake.CheckCount, fake.FixCount));

        var broken = new FakeDependencyChecker { Status = DependencyStatus.UnavailableOther, FixOutcome = ScriptedOutcome.Faulted };
        await Assert.ThrowsAsync<InvalidOperationException>(broken.FixAsync);
        broken.FixOutcome = ScriptedOutcome.Canceled;
        Assert.True(broken.CheckAndFixAsync().IsCanceled);
        Assert.Equal(DependencyStatus.UnavailableOther, broken.CheckNow());
    }
}
