using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Storage;

// Writing: handing the queued changes to the worker, the read-modify-write under the lock, and the flush that waits for it.
public sealed partial class DataFile<T> : IBatchedFile
{
    // The refusal last logged: the file system refuses the next write the same way, and it is said once, until a write lands.
    private string? _lastRefusal;
    // A change or the codec failed (a fault of the game's, not of the disk): said once per file.
    private bool _faultReported;
    // The run is ending and this file's last write could not be made: said once, and not waited for again.
    private bool _endReported;
    // Why the changes still queued are not on disk; null while nothing failed.
    private string? _unsavedReason;

    /// <summary>Writes whatever is still queued, waiting up to <paramref name="timeout"/>; false when some stayed unwritten.</summary>
    /// <remarks>Once the run is ending (see <see cref="WriteBatch.MarkRunEnding"/>), a change that stays unwritten is said to be lost, once.</remarks>
    public bool Flush(TimeSpan timeout)
    {
        bool ending = _options.Batch?.RunEnding == true;
        var started = DateTime.UtcNow;
        while (true)
        {
            Task worker;
            lock (_gate)
            {
                // Already given up on at this exit: a second flush (the batch's, after the file's own) waits no more.
                if (ending && _endReported && _pending.Count > 0) return false;
                worker = _worker;
            }
            var waitLeft = timeout - (DateTime.UtcNow - started);
#pragma warning disable RS0030 // the shut-down flush: a bounded wait for the last write, so no change is lost at exit
            if (!worker.IsCompleted && (waitLeft <= TimeSpan.Zero || !worker.Wait(waitLeft))) return GaveUp(ending);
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
            if (DateTime.UtcNow - started >= timeout) return GaveUp(ending);
            Thread.Sleep(1);
        }
        bool done = false;
        try
        {
            var left = timeout - (DateTime.UtcNow - started);
            var retry = new LockRetry(Math.Max(1, (int)(left.TotalMilliseconds / 50)), TimeSpan.FromMilliseconds(50));
            done = TryWrite(retry, logLocked: !ending);
            while (!done && _readBusy && DateTime.UtcNow - started < timeout)
            {
                Thread.Sleep(50);
                done = TryWrite(new LockRetry(1, TimeSpan.Zero), logLocked: !ending);
            }
        }
        finally
        {
            lock (_gate)
            {
                _busy = false;
                done = done && _pending.Count == 0;
            }
        }
        return done || GaveUp(ending);
    }

    /// <summary>False, for a flush that gives up; at exit, said once.</summary>
    private bool GaveUp(bool ending)
    {
        if (ending) ReportLostAtExit();
        return false;
    }

    /// <summary>What is not saved and why, for a tool's report at exit; null when every change is on disk.</summary>
    string? IBatchedFile.Unsaved
    {
        get
        {
            int count;
            lock (_gate) count = _pending.Count;
            if (count == 0) return null;
            return $"{_what} ({Path}): {count} {(count == 1 ? "change" : "changes")} not saved ({_unsavedReason ?? "not written in time"})";
        }
    }

    /// <summary>The exit's one line for a write that waited in vain: the held lock's line would promise a next write that never comes.</summary>
    private void ReportLostAtExit()
    {
        lock (_gate)
        {
            if (_endReported) return;
            _endReported = true;
        }
        if (_readBusy)
        {
            _unsavedReason = "another process holds the file";
            _log.LogError($"Could not save {_what} to {Path} at exit: another process holds the file; the change is lost");
        }
        else if (!_writeRefused)
        {
            _unsavedReason = $"another copy of the game holds {LockPath}";
            _log.LogError($"Could not save {_what} to {Path} at exit: another copy of the game holds {LockPath}; the change is lost");
        }
        // A write the file system refused has said why already, and promised nothing.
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
        bool settled = false;
        try
        {
            // A file never read (a first write) is read now if it is free: nothing replaces it unread.
            if (!IsLoaded && !TryLoadOnce())
            {
                lock (_gate) _worker = Task.Run(WorkInBackground);
                settled = true;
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
                settled = true;
            }
        }
        finally
        {
            if (!settled) lock (_gate) _busy = false;
        }
    }

    private void WorkInBackground()
    {
        // Cleared under the gate by the loop itself when it ends as planned; whatever else ends it clears it here,
        // or the file would stay busy and no later change would ever be written.
        bool cleared = false;
        try
        {
            cleared = WriteUntilDone();
        }
#pragma warning disable CA1031 // the worker is the file's only writer: nothing may end it and leave the file marked busy
        catch (Exception e)
#pragma warning restore CA1031
        {
            ReportFault(e);
        }
        finally
        {
            if (!cleared) lock (_gate) _busy = false;
        }
    }

    /// <summary>Writes until nothing is queued or a write fails; true once it has cleared the busy flag itself.</summary>
    private bool WriteUntilDone()
    {
        // A file not read yet is waited for without end: nothing may replace it before it was read.
        while (!IsLoaded && !TryLoadOnce()) Thread.Sleep(BackgroundPause);
        while (true)
        {
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _busy = false;
                    return true;
                }
            }
            // Once the run is ending there is no next write to promise: the flush that waits for this says what is lost.
            bool logLocked = _options.Batch?.RunEnding != true;
            bool written = TryWrite(_options.WriteRetry, logLocked);
            // A file held by another process is tried again as often as a taken lock would be.
            for (int tries = 1; !written && _readBusy && tries < _options.WriteRetry.Attempts; tries++)
            {
                Thread.Sleep(_options.WriteRetry.Pause);
                written = TryWrite(_options.WriteRetry, logLocked);
            }
            if (!written)
            {
                lock (_gate) _busy = false;
                return true;
            }
        }
    }

    /// <summary>Every queued change in one read-modify-write; only one writer runs at a time.</summary>
    private bool TryWrite(LockRetry retry, bool logLocked)
    {
        _readBusy = false;
        _writeRefused = false;
        int taken = 0;
        try
        {
            bool? written = WithLock(retry, held =>
            {
                if (!IsLoaded && !TryLoadOnceHeld(held)) return false;
                List<Func<T, T>> batch;
                lock (_gate) batch = _pending.ToList();
                taken = batch.Count;
                // Nothing to write (a flush after a late read): a damaged file is not rewritten for nothing.
                if (batch.Count == 0) return true;
                if (!TryReadUnderLock(held, out var current)) return false;
                var (next, bytes) = Apply(current, batch);
                // A change that leaves the bytes as they are has nothing to replace.
                if (_diskBytes == null || !_diskBytes.AsSpan().SequenceEqual(bytes) || !File.Exists(Path))
                {
                    long generation = (held?.ReadGeneration() ?? 0) + 1;
                    // Raised before the file is replaced: a copy killed in between only makes the others read again.
                    held?.WriteGeneration(generation);
                    AtomicFile.WriteAllBytes(Path, bytes);
                    Remember(held == null ? 0 : generation, bytes, next);
                }
                lock (_gate)
                {
                    _pending.RemoveRange(0, batch.Count);
                    if (_pending.Count == 0) _unsavedReason = null;
                }
                _lastRefusal = null;
                return true;
            });
            if (written == null)
            {
                _unsavedReason = $"another copy of the game holds {LockPath}";
                if (logLocked)
                    _log.LogError($"Could not save {_what} to {Path}: another copy of the game holds {LockPath}; the change is kept and saved with the next one");
            }
            else if (written == false && _readBusy)
            {
                _unsavedReason = "another process holds the file";
            }
            return written == true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (NativeFiles.IsReadOnlyFileSystem(e))
            {
                // One line for the whole folder says it: every file meets the same.
                _unsavedReason = "the data folder is read-only";
                ReadOnlyFolders.Report(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!, _log);
            }
            else
            {
                _unsavedReason = e.Message;
                string line = $"Could not save {_what} to {Path}: {e.Message}";
                if (line != _lastRefusal) _log.LogError(line);
                _lastRefusal = line;
            }
            _writeRefused = true;
            return false;
        }
#pragma warning disable CA1031 // what no change or codec should throw still must not stop the file's writes for the rest of the run
        catch (Exception e)
#pragma warning restore CA1031
        {
            // Not the disk: the value on disk itself cannot be written again. What was queued is set aside, so the
            // changes that follow are not stuck behind it.
            ReportFault(e);
            lock (_gate) _pending.RemoveRange(0, Math.Min(taken, _pending.Count));
            _writeRefused = true;
            return false;
        }
    }

    /// <summary>
    /// <paramref name="current"/> with every change of <paramref name="batch"/> applied, and its bytes. A change
    /// that throws, or after which the value cannot be encoded, is set aside (said once) and taken out of both
    /// <paramref name="batch"/> and the queue; the others are kept.
    /// </summary>
    private (T Next, byte[] Bytes) Apply(T current, List<Func<T, T>> batch)
    {
        try
        {
            var next = current;
            foreach (var change in batch) next = change(next);
            return (next, _codec.Encode(next));
        }
#pragma warning disable CA1031 // a change or the codec failing is looked into below, one change at a time
        catch (Exception)
#pragma warning restore CA1031
        {
        }
        // One change at a time, to find the one that fails.
        var value = current;
        byte[]? bytes = null;
        for (int i = 0; i < batch.Count;)
        {
            try
            {
                var candidate = batch[i](value);
                bytes = _codec.Encode(candidate);
                value = candidate;
                i++;
            }
#pragma warning disable CA1031 // the failing change is set aside, whatever it threw
            catch (Exception e)
#pragma warning restore CA1031
            {
                ReportFault(e);
                // The batch is the queue's head, in order (only this writer takes from it): the same place in both.
                lock (_gate) _pending.RemoveAt(i);
                batch.RemoveAt(i);
            }
        }
        return (value, bytes ?? _codec.Encode(value));
    }

    private void ReportFault(Exception e)
    {
        lock (_gate)
        {
            if (_faultReported) return;
            _faultReported = true;
        }
        _log.LogError($"Could not save {_what} to {Path}: a change failed ({e.GetType().Name}: {LogText.Printable(e.Message)}); it is left out, and the other changes are saved");
    }
}
