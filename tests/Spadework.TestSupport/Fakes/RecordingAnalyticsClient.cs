using Spadework.Services.Clients;

namespace Spadework.TestSupport.Fakes;

/// <summary>Keeps every event name and collection switch, for tests. Safe from any thread.</summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    private readonly object _lock = new();
    private readonly List<string> _names = new();
    private readonly List<bool> _switches = new();

    public IReadOnlyList<string> Names
    {
        get { lock (_lock) return _names.ToArray(); }
    }

    /// <summary>Every value passed to <see cref="SetAnalyticsCollectionEnabled"/>, in order.</summary>
    public IReadOnlyList<bool> CollectionSwitches
    {
        get { lock (_lock) return _switches.ToArray(); }
    }

    public bool CollectionEnabled
    {
        get { lock (_lock) return _switches.Count > 0 && _switches[^1]; }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_lock) _switches.Add(enabled);
    }

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_lock) _names.Add(name);
    }
}
