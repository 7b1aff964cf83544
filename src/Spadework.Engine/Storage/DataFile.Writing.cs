using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Storage;

// Writing: handing the queued changes to the worker, the read-modify-write under the lock, and the flush that waits for it.
public sealed partial class DataFile<T>
{
    /// <summary>Writes whatever is still queued, waiting up to <paramref name="timeout"/>; false when some stayed unwritten.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var started = DateTime.UtcNow;
        while (true)
        {
            Task worker;
            lock (_gate) worker = _worker;
            var waitLeft = timeout - (DateTime.UtcNow - started);
#pragma warning disable RS0030 // the shut-down flush: a bounded wait for the last write, so no change is lost at exit
            if (!worker.IsCompleted && (waitLeft <= TimeSpan.Zero || !worker.Wait(waitLeft))) return false;
#pragma warning restore RS0030
            lock (_gate)
            {
                _enlisted = false;
                if (_pending.Count == 0 && _loaded) return true;
                if (!_busy)
                {
                    _busy = true;
                    break;
                }
            }
            // Another write began meanwhile (a commit from another thread): it is waited for in turn.
            if (DateTime.UtcNow - started >= timeout) return false;
            Thread.Sleep(1);
        }
        var left = timeout - (DateTime.UtcNow - started);
        var retry = new LockRetry(Math.Max(1, (int)(left.TotalMilliseconds / 50)), TimeSpan.FromMilliseconds(50));
        bool done = TryWrite(retry, logLocked: true);
        while (!done && _readBusy && DateTime.UtcNow - started < timeout)
        {
            Thread.Sleep(50);
            done = TryWrite(new LockRetry(1, TimeSpan.Zero), logLocked: true);
        }
        lock (_gate)
        {
            _busy = false;
            return done && _pending.Count == 0;
        }
    }

    /// <summary>
    /// Starts the write of the queued changes. A batched file hands them to its worker, so the frame never waits
    /// for the disk; an unbatched one writes at once when the lock is free, else in the background.
    /// </summary>
    private void Commit()
    {
        lock (_gate)
        {
            _enlisted = false;
            if (_busy || _pending.Count == 0) return;
            _busy = true;
            if (_options.Batch != null)
            {
                // One worker per file at a time: changes queued while it writes go with its next round.
                _worker = Task.Run(WorkInBackground);
                return;
            }
        }
        // A file never read (a first write) is read now if it is free: nothing replaces it unread.
        if (!IsLoaded && !TryLoadOnce())
        {
            lock (_gate) _worker = Task.Run(WorkInBackground);
            return;
        }
        bool written = TryWrite(new LockRetry(1, TimeSpan.Zero), logLocked: false);
        lock (_gate)
        {
            // Refused by the file system, a write fails again the same way at once, and would say so twice: it was
            // logged, and the changes stay queued for the next write or the flush at exit. Only a lock held by
            // another copy is waited for in the background.
            if ((written && _pending.Count == 0) || (!written && _writeRefused)) _busy = false;
            else _worker = Task.Run(WorkInBackground);
        }
    }

    private void WorkInBackground()
    {
        // A file not read yet is waited for without end: nothing may replace it before it was read.
        while (!IsLoaded && !TryLoadOnce()) Thread.Sleep(BackgroundPause);
        while (true)
        {
            bool written;
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _busy = false;
                    return;
                }
            }
            written = TryWrite(_options.WriteRetry, logLocked: true);
            // A file held by another process is tried again as often as a taken lock would be.
            for (int tries = 1; !written && _readBusy && tries < _options.WriteRetry.Attempts; tries++)
            {
                Thread.Sleep(_options.WriteRetry.Pause);
                written = TryWrite(_options.WriteRetry, logLocked: true);
            }
            if (!written)
            {
                lock (_gate) _busy = false;
                return;
            }
        }
    }

    /// <summary>Every queued change in one read-modify-write; only one writer runs at a time.</summary>
    private bool TryWrite(LockRetry retry, bool logLocked)
    {
        Func<T, T>[] batch;
        lock (_gate) batch = _pending.ToArray();
        _readBusy = false;
        _writeRefused = false;
        try
        {
            bool? written = WithLock(retry, held =>
            {
                if (!IsLoaded && !TryLoadOnceHeld(held)) return false;
                // Nothing to write (a flush after a late read): a damaged file is not rewritten for nothing.
                if (batch.Length == 0) return true;
                if (!TryReadUnderLock(held, out var current)) return false;
                var next = current;
                foreach (var change in batch) next = change(next);
                byte[] bytes = _codec.Encode(next);
                // A change that leaves the bytes as they are has nothing to replace.
                if (_diskBytes == null || !_diskBytes.AsSpan().SequenceEqual(bytes) || !File.Exists(Path))
                {
                    long generation = (held?.ReadGeneration() ?? 0) + 1;
                    // Raised before the file is replaced: a copy killed in between only makes the others read again.
                    held?.WriteGeneration(generation);
                    AtomicFile.WriteAllBytes(Path, bytes);
                    Remember(held == null ? 0 : generation, bytes, next);
                }
                lock (_gate) _pending.RemoveRange(0, batch.Length);
                return true;
            });
            if (written == null && logLocked)
                _log.LogError($"Could not save {_what} to {Path}: another copy of the game holds {LockPath}; the change is kept and saved with the next one");
            return written == true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.LogError($"Could not save {_what} to {Path}: {e.Message}");
            _writeRefused = true;
            return false;
        }
    }
}
