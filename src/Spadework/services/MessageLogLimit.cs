namespace Spadework.Services;

/// <summary>
/// How many push messages a second write their lines: up to <see cref="PerSecond"/> each one does, as always;
/// past that, the rest of that second only counts, and one summary line with the count comes with the first
/// message of a later second. A flood cannot fill the disk with the log.
/// </summary>
public sealed class MessageLogLimit
{
    public const int PerSecond = 100;

    private readonly Func<long> _milliseconds;
    private readonly object _gate = new();
    private long _windowStart = long.MinValue;
    private int _logged, _skipped;

    /// <param name="milliseconds">A monotonic clock in milliseconds; replaced in tests.</param>
    public MessageLogLimit(Func<long>? milliseconds = null) => _milliseconds = milliseconds ?? (() => Environment.TickCount64);

    /// <summary>
    /// Whether this message writes its lines; <paramref name="summary"/> is the line to write first for the
    /// messages of the last second that did not (null when there were none).
    /// </summary>
    public bool Admit(out string? summary)
    {
        summary = null;
        lock (_gate)
        {
            long now = _milliseconds();
            if (_windowStart == long.MinValue || now - _windowStart >= 1000)
            {
                if (_skipped > 0)
                    summary = $"Push messages: {_skipped} more message{(_skipped == 1 ? "" : "s")} in one second were not written to the log (more than {PerSecond} a second)";
                _windowStart = now;
                _logged = _skipped = 0;
            }
            if (_logged < PerSecond)
            {
                _logged++;
                return true;
            }
            _skipped++;
            return false;
        }
    }
}
