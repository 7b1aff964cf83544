namespace Spadework.Engine.Diagnostics;

/// <summary>
/// Keeps lines written before the real log exists (a host's start-up), to hand them over as they were written;
/// once handed over, every later line goes straight to that log (a file opened at start-up still writes at exit).
/// </summary>
public sealed class HeldLog : IDebugLog
{
    private readonly List<(string Message, bool Error)> _lines = new();
    private IDebugLog? _target;

    public void Log(string message)
    {
        lock (_lines)
        {
            if (_target == null) _lines.Add((message, false));
            else _target.Log(message);
        }
    }

    public void LogError(string message)
    {
        lock (_lines)
        {
            if (_target == null) _lines.Add((message, true));
            else _target.LogError(message);
        }
    }

    /// <summary>
    /// Writes every held line to <paramref name="log"/>, in order, and forgets them; with <paramref name="asNotes"/>
    /// those error lines go as plain lines (what a start-up ignored, rather than a fault). Lines written after this
    /// go to <paramref name="log"/> as they come, errors as errors.
    /// </summary>
    public void HandTo(IDebugLog log, bool asNotes = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        // Under the gate, so a line written meanwhile comes after the held ones.
        lock (_lines)
        {
            foreach (var (message, error) in _lines)
            {
                if (error && !asNotes) log.LogError(message);
                else log.Log(message);
            }
            _lines.Clear();
            _target = log;
        }
    }
}
