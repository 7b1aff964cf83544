namespace Spadework.Engine.Diagnostics;

/// <summary>Keeps every line in memory, for tests and tools. Optionally forwards to another sink.</summary>
public sealed class CapturingLog : IDebugLog
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly IDebugLog? _forward;

    public CapturingLog(IDebugLog? forward = null) => _forward = forward;

    /// <summary>When false, lines are dropped (a simulator running thousands of games keeps memory flat).</summary>
    public bool Enabled { get; set; } = true;

    public bool Writes => Enabled;

    public void Log(string message)
    {
        if (Enabled) lock (_gate) _lines.Add(message);
        _forward?.Log(message);
    }

    public void LogError(string message)
    {
        if (Enabled) lock (_gate) _lines.Add("ERROR: " + message);
        _forward?.LogError(message);
    }

    /// <summary>A snapshot of the lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string line)
    {
        lock (_gate) return _lines.Contains(line);
    }

    public int Count(string line)
    {
        lock (_gate) return _lines.Count(l => l == line);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
