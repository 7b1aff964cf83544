using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Storage;

/// <summary>
/// Updates one shared file (see <see cref="LockedFile"/>) for a caller on the frame loop, which must never
/// wait for a lock. A change is written at once when the lock is free and nothing waits before it; otherwise
/// it joins a queue that a background task writes, in order, trying the lock a bounded number of times. A
/// change that could not be written (lock still taken, disk full, folder read-only) stays queued for the next
/// change or for <see cref="Flush"/>, so the process loses nothing while it runs.
/// </summary>
public sealed class LockedFileWriter
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly IDebugLog _log;
    private readonly string _what;
    private readonly Action<string>? _unreadable;
    private readonly object _gate = new();
    private readonly List<Func<byte[]?, byte[]>> _pending = new();
    private Task _worker = Task.CompletedTask;
    private bool _busy;

    /// <param name="what">Names the file in log lines, for example "preferences".</param>
    /// <param name="unreadable">Hears why the file on disk could not be read before a change.</param>
    public LockedFileWriter(string path, long maxBytes, IDebugLog log, string what, Action<string>? unreadable = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        _maxBytes = maxBytes;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _what = what;
        _unreadable = unreadable;
    }

    public LockRetry Retry { get; init; } = FileLock.DefaultRetry;

    public bool HasPending
    {
        get { lock (_gate) return _pending.Count > 0; }
    }

    /// <summary>Queues <paramref name="change"/> (current bytes or null → new bytes) and writes it as soon as it can.</summary>
    public void Update(Func<byte[]?, byte[]> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        bool writeNow;
        lock (_gate)
        {
            _pending.Add(change);
            // A writer at work takes this change with its next batch.
            if (_busy) return;
            _busy = true;
            writeNow = _pending.Count == 1;
            if (!writeNow) _worker = Task.Run(WriteInBackground);
        }
        if (!writeNow) return;

        // One try without waiting; a taken lock sends the change to the background.
        bool written = TryWrite(new LockRetry(1, TimeSpan.Zero), logLocked: false);
        lock (_gate)
        {
            if (written && _pending.Count == 0) _busy = false;
            else _worker = Task.Run(WriteInBackground);
        }
    }

    /// <summary>Writes whatever is still queued, waiting up to <paramref name="timeout"/>; false when some stayed unwritten.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task worker;
        lock (_gate) worker = _worker;
#pragma warning disable RS0030 // the shut-down flush: a bounded wait for the last write, so no change is lost at exit
        if (!worker.Wait(timeout)) return false;
#pragma warning restore RS0030
        lock (_gate)
        {
            if (_pending.Count == 0) return true;
            if (_busy) return false;
            _busy = true;
        }
        bool written = TryWrite(Retry, logLocked: true);
        lock (_gate)
        {
            _busy = false;
            return written && _pending.Count == 0;
        }
    }

    private void WriteInBackground()
    {
        while (true)
        {
            bool written = TryWrite(Retry, logLocked: true);
            lock (_gate)
            {
                if (!written || _pending.Count == 0)
                {
                    _busy = false;
                    return;
                }
            }
        }
    }

    /// <summary>Writes every queued change in one read-modify-write; only one writer runs at a time.</summary>
    private bool TryWrite(LockRetry retry, bool logLocked)
    {
        Func<byte[]?, byte[]>[] batch;
        lock (_gate) batch = _pending.ToArray();
        try
        {
            bool written = LockedFile.TryUpdate(_path, _maxBytes, current =>
            {
                foreach (var change in batch) current = change(current);
                return current!;
            }, retry, _unreadable);
            if (!written)
            {
                if (logLocked) _log.LogError($"Could not save {_what} to {_path}: another copy of the game holds {FileLock.LockPathFor(_path)}; the change is kept and saved with the next one");
                return false;
            }
            lock (_gate) _pending.RemoveRange(0, batch.Length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.LogError($"Could not save {_what} to {_path}: {e.Message}");
            return false;
        }
    }
}
