using Spadework.Engine.Diagnostics;

namespace Spadework.Services.Clients;

/// <summary>
/// On the desktop every client needs only the data folder to be there; the fix creates it. Nothing else is
/// checked here: a client whose own address is unusable fails through its own task or event with a line that
/// names the setting, and the others start; an unwritable folder fails only the writes (the cache read, the
/// ads and the rest need none). The two page addresses have no client, so a bad one is named here, once, and
/// only the opening of that page is refused later.
/// </summary>
public sealed class DesktopDependencyChecker : IDependencyChecker
{
    private readonly string _dataDirectory;
    private readonly Settings _settings;
    private readonly IDebugLog? _log;
    private int _pagesReported;

    public DesktopDependencyChecker(string dataDirectory, Settings settings, IDebugLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(settings);
        _dataDirectory = dataDirectory;
        _settings = settings;
        _log = log;
    }

    public DependencyStatus CheckNow()
    {
        ReportBadPageAddresses();
        return Directory.Exists(_dataDirectory) ? DependencyStatus.Available : DependencyStatus.UnavailableMissing;
    }

    /// <summary>Creates the data folder. A folder that cannot be created shows in the next check.</summary>
    public Task FixAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(_dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log?.LogError("Could not create the data folder: " + e.Message);
        }
    });

    public async Task<DependencyStatus> CheckAndFixAsync()
    {
        var status = CheckNow();
        if (status == DependencyStatus.Available) return status;
        await FixAsync().ConfigureAwait(false);
        return CheckNow();
    }

    private void ReportBadPageAddresses()
    {
        if (Interlocked.Exchange(ref _pagesReported, 1) != 0) return;
        (string Value, string Name)[] pages = [(_settings.StoreUrl, Settings.StoreUrlVariable), (_settings.PrivacyUrl, Settings.PrivacyUrlVariable)];
        foreach (var (value, name) in pages)
            if (!ServiceAddress.TryParseHttp(value, out _))
                _log?.LogError($"Setting {name} is not a usable address; the page it names will not open");
    }
}
