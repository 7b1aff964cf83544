namespace Spadework.Engine.Diagnostics;

/// <summary>Keeps lines written before the real log exists (a host's start-up), to hand them over as they were written.</summary>
public sealed class HeldLog : IDebugLog
{
    private readonly List<(string Message, bool Error)> _lines = new();

    public void Log(string message)
    {
        lock (_lines) _lines.Add((message, false));
    }

    public void LogError(string message)
    {
        lock (_lines) _lines.Add((message, true));
    }

    /// <summary>
    /// Writes every held line to <paramref name="log"/>, in order, and forgets them; with <paramref name="asNotes"/>
    /// error lines go as plain lines (what a start-up ignored, rather than a fault).
    /// </summary>
    public void HandTo(IDebugLog log, bool asNotes = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        (string Message, bool Error)[] lines;
        lock (_lines)
        {
            lines = _lines.ToArray();
            _lines.Clear();
        }
        foreach (var (message, error) in lines)
        {
            if (error && !asNotes) log.LogError(message);
            else log.Log(message);
        }
    }
}
