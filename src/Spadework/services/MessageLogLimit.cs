using System.Text;
using Spadework.Engine.Diagnostics;

namespace Spadework.Services;

/// <summary>
/// How much of the push stream a second writes to the log: up to <see cref="PerSecond"/> messages (malformed
/// ones included) and <see cref="BytesPerSecond"/> bytes of their lines; a message within both writes its lines,
/// as always. Past either, the rest of that second only counts, and one summary line with the count comes with
/// the first message of a later second. A flood, of many messages or of large ones, cannot fill the disk with the log.
/// </summary>
public sealed class MessageLogLimit
{
    public const int PerSecond = 100;

    /// <summary>A hundred messages of a kilobyte each: far more than any message the game is sent.</summary>
    public const int BytesPerSecond = PerSecond * 1024;

    private readonly Func<long> _milliseconds;
    private readonly object _gate = new();
    private long _windowStart = long.MinValue;
    private int _logged, _skipped;
    private long _bytes;
    private bool _countReached, _bytesReached;

    /// <param name="milliseconds">A monotonic clock in milliseconds; replaced in tests.</param>
    public MessageLogLimit(Func<long>? milliseconds = null) => _milliseconds = milliseconds ?? (() => Environment.TickCount64);

    /// <summary>
    /// Writes one message's <paramref name="lines"/> to <paramref name="log"/> when this second has room for them,
    /// after the summary of the last second's messages that had none. Returns whether the lines were written.
    /// </summary>
    public bool Write(IDebugLog log, IReadOnlyList<string> lines)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(lines);
        long bytes = 0;
        foreach (string line in lines) bytes += Encoding.UTF8.GetByteCount(line) + 1;
        bool admitted = Admit(bytes, out string? summary);
        if (summary != null) log.Log(summary);
        if (!admitted) return false;
        foreach (string line in lines) log.Log(line);
        return true;
    }

    /// <summary>
    /// Whether a message of <paramref name="bytes"/> bytes of lines is written; <paramref name="summary"/> is the
    /// line to write first for the messages of the last second that were not (null when there were none).
    /// </summary>
    public bool Admit(long bytes, out string? summary)
    {
        summary = null;
        lock (_gate)
        {
            long now = _milliseconds();
            if (_windowStart == long.MinValue || now - _windowStart >= 1000)
            {
                if (_skipped > 0)
                    summary = $"Push messages: {_skipped} more message{(_skipped == 1 ? "" : "s")} in one second were not written to the log ({ReachedLimits()})";
                _windowStart = now;
                _logged = _skipped = 0;
                _bytes = 0;
                _countReached = _bytesReached = false;
            }
            if (_logged < PerSecond && _bytes + bytes <= BytesPerSecond)
            {
                _logged++;
                _bytes += bytes;
                return true;
            }
            if (_logged >= PerSecond) _countReached = true;
            else _bytesReached = true;
            _skipped++;
            return false;
        }
    }

    private string ReachedLimits() => (_countReached, _bytesReached) switch
    {
        (true, false) => $"more than {PerSecond} a second",
        (false, true) => $"more than {BytesPerSecond / 1024} KB of lines a second",
        _ => $"more than {PerSecond} a second or {BytesPerSecond / 1024} KB of lines a second",
    };
}
