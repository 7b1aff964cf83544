using Spadework.Engine.Diagnostics;

namespace Spadework.Tests.Reliability;

/// <summary>A log that keeps its lines and lets a test wait, bounded, for a line written on another thread.</summary>
internal sealed class WatchedLog : IDebugLog
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Log(string message) => Add(message);

    public void LogError(string message) => Add("ERROR: " + message);

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    /// <summary>Waits until some line matches; false when none did within <paramref name="limit"/>.</summary>
    public bool WaitFor(Func<string, bool> match, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (_gate)
        {
            while (!_lines.Any(match))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void Add(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }
}
