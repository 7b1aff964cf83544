using Spadework.Promo.Database;
using Spadework.Services.Clients;

namespace Spadework.TestSupport.Fakes;

/// <summary>A database in memory whose read and write outcomes a test sets.</summary>
public sealed class FakeRealtimeDatabaseClient : IRealtimeDatabaseClient
{
    private readonly object _lock = new();
    private readonly List<(string DatabaseUrl, string Json)> _writes = new();
    private string? _rootJson;
    private string _databaseUrl = string.Empty;
    private int _readCount;

    public string DatabaseUrl
    {
        get { lock (_lock) return _databaseUrl; }
        set { lock (_lock) _databaseUrl = value ?? string.Empty; }
    }

    /// <summary>What the root holds as JSON text; null when it holds nothing.</summary>
    public string? RootJson
    {
        get { lock (_lock) return _rootJson; }
        set { lock (_lock) _rootJson = value; }
    }

    public ScriptedOutcome ReadOutcome { get; set; } = ScriptedOutcome.Completed;
    public ScriptedOutcome WriteOutcome { get; set; } = ScriptedOutcome.Completed;

    /// <summary>Hold reads and writes open with <c>Gate.Hold = true</c>, end them with <c>Gate.Release()</c>.</summary>
    public TaskGate Gate { get; } = new();

    public int ReadCount => Volatile.Read(ref _readCount);

    /// <summary>Every write that completed, with the address it went to.</summary>
    public IReadOnlyList<(string DatabaseUrl, string Json)> Writes
    {
        get { lock (_lock) return _writes.ToArray(); }
    }

    public Task<DataSnapshot> GetRootValueAsync()
    {
        Interlocked.Increment(ref _readCount);
        return Gate.Run(ReadOutcome, "Database read failed: scripted failure", () => new DataSnapshot(RootJson));
    }

    public Task SetRootRawJsonValueAsync(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Gate.Run(WriteOutcome, "Database write failed: scripted failure", () =>
        {
            lock (_lock)
            {
                _writes.Add((_databaseUrl, json));
                _rootJson = json;
            }
            return true;
        });
    }
}
