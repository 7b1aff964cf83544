using System.Globalization;
using System.Net;
using Spadework.Engine.Diagnostics;

namespace Spadework.Services.Clients;

/// <summary>
/// Remote configuration served as one JSON document of numbers and strings, from an http or https
/// address or from a file. Outcomes:
/// <list type="bullet">
/// <item>429: failure, throttled until Retry-After (seconds or a date; a minute when absent); until then fetches do not ask.</item>
/// <item>Other error statuses, no answer in time, a broken connection, a missing file or no address: failure, error.</item>
/// <item>In both cases the task completes normally and the values read stay as they were.</item>
/// <item>A document that is not a JSON object, or a body over 1 MB, faults the task (the info says failure,
/// error): the service is serving something wrong, not merely unreachable. Inside the object, members that
/// are not numbers or strings are skipped: silently when the game does not read them, with one line each
/// when it does (that key then reads as its default); the other members apply.</item>
/// </list>
/// Fetched values wait until <see cref="ActivateAsync"/>; activated values live in memory only.
/// </summary>
public sealed class HttpRemoteConfigClient : IRemoteConfigClient
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromSeconds(60);
    public const long MaxDocumentBytes = BoundedHttp.OneMegabyte;

    private readonly object _lock = new();
    private readonly HttpClient? _http;
    private readonly IDebugLog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly Uri? _httpAddress;
    private readonly string? _filePath;
    private readonly string? _invalidAddressVariable;

    private Dictionary<string, ConfigValue> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, ConfigValue> _active = new(StringComparer.Ordinal);
    private Dictionary<string, ConfigValue>? _fetched;
    private bool _fetchedIsNew;
    private DateTime? _lastFetchUtc;
    private ConfigInfo _info = ConfigInfo.Initial;

    /// <param name="http">The network client; may be null unless the address is an http or https one.</param>
    public HttpRemoteConfigClient(Settings settings, HttpClient? http, IDebugLog log, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _http = http;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        if (settings.RemoteConfigUrl != null
            && !ServiceAddress.TryParseHttpOrFile(settings.RemoteConfigUrl, out _httpAddress, out _filePath))
            _invalidAddressVariable = Settings.RemoteConfigUrlVariable;
        if (_httpAddress != null) ArgumentNullException.ThrowIfNull(http);
    }

    /// <summary>How long one fetch may take, headers and body together.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    public ConfigInfo Info
    {
        get { lock (_lock) return _info; }
    }

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        try
        {
            var converted = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            foreach (var (key, value) in defaults)
                converted[key] = ConfigValue.From(value, ValueSource.DefaultValue);
            lock (_lock) _defaults = converted;
            return Task.CompletedTask;
        }
        catch (ArgumentException e)
        {
            return Task.FromException(e);
        }
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cacheExpiration, TimeSpan.Zero);
        DateTime now = _utcNow();
        lock (_lock)
        {
            if (cacheExpiration > TimeSpan.Zero && _lastFetchUtc is { } last && now - last < cacheExpiration)
            {
                _info = ConfigInfo.Succeeded;
                _log.Log("Remote config: values fetched at " + Stamp(last) + " are still fresh; not asking again");
                return;
            }
            if (_info.LastFetchFailureReason == FetchFailureReason.Throttled && now < _info.ThrottledEndTime)
            {
                _info = ConfigInfo.ThrottledUntil(_info.ThrottledEndTime);
                _log.Log("Remote config: still throttled until " + Stamp(_info.ThrottledEndTime) + "; not asking");
                return;
            }
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }

        byte[]? body = await ReadDocumentAsync(now).ConfigureAwait(false);
        if (body == null) return;

        RemoteConfigDocument.Parsed document;
        try
        {
            document = RemoteConfigDocument.ParseAll(body);
        }
        catch (InvalidDataException e)
        {
            Fail(ConfigInfo.Failed, "Remote config: refusing the document from " + SourceName + ": " + e.Message);
            throw;
        }

        var values = document.Values.ToDictionary(pair => pair.Key, pair => ConfigValue.From(pair.Value, ValueSource.RemoteValue), StringComparer.Ordinal);
        // A member the game does not read may hold anything; one it reads, of the wrong kind, reads as its default.
        foreach (var (key, problem) in document.Unusable)
        {
            bool known;
            lock (_lock) known = _defaults.ContainsKey(key);
            if (known) _log.Log($"Remote config: the value of \"{LogText.Printable(key)}\" is {problem}; it reads as its default");
        }
        lock (_lock)
        {
            _fetched = values;
            _fetchedIsNew = true;
            _lastFetchUtc = _utcNow();
            _info = ConfigInfo.Succeeded;
        }
        _log.Log($"Remote config: fetched {values.Count} values from {SourceName}");
    }

    public Task<bool> ActivateAsync()
    {
        int count;
        lock (_lock)
        {
            if (_fetched == null || !_fetchedIsNew) return Task.FromResult(false);
            _active = _fetched;
            _fetchedIsNew = false;
            count = _active.Count;
        }
        _log.Log($"Remote config: activated {count} fetched values");
        return Task.FromResult(true);
    }

    public ConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var remote)) return remote;
            if (_defaults.TryGetValue(key, out var fallback)) return fallback;
        }
        return ConfigValue.Static;
    }

    private string SourceName => _httpAddress != null ? BoundedHttp.AddressForLog(_httpAddress) : "file " + _filePath;

    /// <summary>The document's bytes, or null after recording a failure that leaves the task completed.</summary>
    private async Task<byte[]?> ReadDocumentAsync(DateTime now)
    {
        if (_invalidAddressVariable != null)
            return Fail(ConfigInfo.Failed, $"Remote config: {_invalidAddressVariable} is not an http or https address or a file path; using the values at hand");
        if (_httpAddress == null && _filePath == null)
            return Fail(ConfigInfo.Failed, $"Remote config: no address set ({Settings.RemoteConfigUrlVariable}); using the values at hand");

        try
        {
            if (_httpAddress != null)
                return await BoundedHttp.GetBytesAsync(_http!, _httpAddress, MaxDocumentBytes, Timeout, CancellationToken.None).ConfigureAwait(false);
            return await BoundedHttp.ReadFileAsync(_filePath!, MaxDocumentBytes, CancellationToken.None).ConfigureAwait(false);
        }
        catch (ResponseTooLargeException e)
        {
            Fail(ConfigInfo.Failed, "Remote config: refusing the document: " + e.Message);
            throw;
        }
        catch (HttpStatusException e) when (e.StatusCode == HttpStatusCode.TooManyRequests)
        {
            DateTime end = ThrottleEnd(e, now);
            return Fail(ConfigInfo.ThrottledUntil(end), $"Remote config: {SourceName} asks us to wait until {Stamp(end)}");
        }
        catch (Exception e) when (e is HttpRequestException or TimeoutException or IOException or UnauthorizedAccessException)
        {
            return Fail(ConfigInfo.Failed, $"Remote config: fetch from {SourceName} failed: {e.Message}");
        }
    }

    private static DateTime ThrottleEnd(HttpStatusException e, DateTime now)
    {
        if (e.RetryAfter?.Delta is { } delta && delta >= TimeSpan.Zero) return now + delta;
        if (e.RetryAfter?.Date is { } date) return date.UtcDateTime;
        return now + DefaultThrottle;
    }

    private byte[]? Fail(ConfigInfo info, string line)
    {
        lock (_lock) _info = info;
        _log.Log(line);
        return null;
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
}
