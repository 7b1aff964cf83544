using Spadework.Services.Clients;

namespace Spadework.TestSupport.Fakes;

/// <summary>
/// A remote configuration a test scripts: what a fetch does to <see cref="Info"/>, how its task
/// ends, and which values it stages. Reads follow the real client: activated, then default, then static.
/// </summary>
public sealed class FakeRemoteConfigClient : IRemoteConfigClient
{
    private readonly object _lock = new();
    private readonly List<KeyValuePair<string, object>> _defaults = new();
    private readonly List<TimeSpan> _fetches = new();
    private Dictionary<string, object>? _staged;
    private Dictionary<string, object> _active = new(StringComparer.Ordinal);
    private ConfigInfo _info = ConfigInfo.Initial;
    private int _activateCount;

    /// <summary>The values a successful fetch stages for activation.</summary>
    public Dictionary<string, object> RemoteValues { get; } = new(StringComparer.Ordinal);

    /// <summary>What <see cref="Info"/> becomes when a fetch ends; only a success stages <see cref="RemoteValues"/>.</summary>
    public ConfigInfo InfoAfterFetch { get; set; } = ConfigInfo.Succeeded;

    public ScriptedOutcome FetchOutcome { get; set; } = ScriptedOutcome.Completed;

    /// <summary>Hold fetches open with <c>Gate.Hold = true</c>, end them with <c>Gate.Release()</c>.</summary>
    public TaskGate Gate { get; } = new();

    public ConfigInfo Info
    {
        get { lock (_lock) return _info; }
        set { lock (_lock) _info = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>The defaults last set, in the order given.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Defaults
    {
        get { lock (_lock) return _defaults.ToArray(); }
    }

    /// <summary>The cache expiration of every fetch, in order.</summary>
    public IReadOnlyList<TimeSpan> Fetches
    {
        get { lock (_lock) return _fetches.ToArray(); }
    }

    public int ActivateCount => Volatile.Read(ref _activateCount);

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        foreach (var value in defaults.Values) ConfigValue.From(value, ValueSource.DefaultValue);
        lock (_lock)
        {
            _defaults.Clear();
            _defaults.AddRange(defaults);
        }
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_lock)
        {
            _fetches.Add(cacheExpiration);
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        return Gate.Run(FetchOutcome, "The scripted fetch failed.", () =>
        {
            lock (_lock)
            {
                _info = InfoAfterFetch;
                if (InfoAfterFetch.LastFetchStatus == LastFetchStatus.Success)
                    _staged = new Dictionary<string, object>(RemoteValues, StringComparer.Ordinal);
            }
            return true;
        });
    }

    public Task<bool> ActivateAsync()
    {
        Interlocked.Increment(ref _activateCount);
        lock (_lock)
        {
            if (_staged == null) return Task.FromResult(false);
            _active = _staged;
            _staged = null;
            return Task.FromResult(true);
        }
    }

    public ConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var remote)) return ConfigValue.From(remote, ValueSource.RemoteValue);
            foreach (var (name, value) in _defaults)
                if (name == key) return ConfigValue.From(value, ValueSource.DefaultValue);
        }
        return ConfigValue.Static;
    }
}
