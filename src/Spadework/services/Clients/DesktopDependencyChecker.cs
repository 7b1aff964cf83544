using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Services.Clients;

/// <summary>
/// On the desktop the clients need a writable data folder and service addresses that can be read.
/// A missing folder is created by the fix; a bad address or an unwritable folder cannot be fixed here.
/// </summary>
public sealed class DesktopDependencyChecker : IDependencyChecker
{
    private readonly string _dataDirectory;
    private readonly Settings _settings;
    private readonly IDebugLog? _log;

    public DesktopDependencyChecker(string dataDirectory, Settings settings, IDebugLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(settings);
        _dataDirectory = dataDirectory;
        _settings = settings;
        _log = log;
    }

    /// <summary>A bad address first (nothing repairs it), then a missing folder, then an unwritable one.</summary>
    public DependencyStatus CheckNow()
    {
        string? badSetting = FirstInvalidAddress();
        if (badSetting != null)
        {
            _log?.LogError($"Setting {badSetting} is not a usable address");
            return DependencyStatus.UnavailableInvalid;
        }
        if (!Directory.Exists(_dataDirectory)) return DependencyStatus.UnavailableMissing;
        if (!new DataFolder(_dataDirectory).IsWritable()) return DependencyStatus.UnavailablePermission;
        return DependencyStatus.Available;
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

    /// <summary>The variable name of the first address that is set but unusable, or null.</summary>
    private string? FirstInvalidAddress()
    {
        if (!ServiceAddress.TryParseHttp(_settings.StoreUrl, out _)) return Settings.StoreUrlVariable;
        if (!ServiceAddress.TryParseHttp(_settings.PrivacyUrl, out _)) return Settings.PrivacyUrlVariable;
        if (_settings.RemoteConfigUrl != null && !ServiceAddress.TryParseHttpOrFile(_settings.RemoteConfigUrl, out _, out _))
            return Settings.RemoteConfigUrlVariable;
        (string? Value, string Name)[] httpOnly =
        [
            (_settings.AnalyticsUrl, Settings.AnalyticsUrlVariable),
            (_settings.MessagesUrl, Settings.MessagesUrlVariable),
            (_settings.AdServerUrl, Settings.AdServerUrlVariable),
            (_settings.DatabaseUrl, Settings.DatabaseUrlVariable),
        ];
        foreach (var (value, name) in httpOnly)
            if (value != null && !ServiceAddress.TryParseHttp(value, out _)) return name;
        return null;
    }
}
