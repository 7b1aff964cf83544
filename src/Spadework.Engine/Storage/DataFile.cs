using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Storage;

/// <summary>
/// One file of the game's own in the data folder, shared by every copy of the game on that folder: its form
/// (an <see cref="IDataCodec{T}"/>), its lock, its damage policy and its bounds, in one place.
/// </summary>
/// <remarks>
/// <para>Reads and writes happen under the file's <see cref="FileLock"/>. A file that is busy (its lock taken,
/// or the file itself held by another process) is waited for, up to <see cref="DataFileOptions.LoadWait"/> on
/// the caller's behalf and then in the background, and then read: busy is never taken for damaged, and nothing
/// replaces the file before it was read. Only content that does not parse or makes no sense is damage: the
/// codec keeps what still reads, the file itself is kept aside once (<see cref="DamagedCopies"/>), one line
/// says so.</para>
/// <para><see cref="Value"/> is this copy's view: what it read plus its own changes. Each change is also applied,
/// under the lock, to what is on disk at that moment, so the changes of several copies all land. The lock file
/// carries a generation that every write raises; a copy that finds its own last generation there knows the
/// file is as it left it and does not read it again.</para>
/// <para>A file written through a <see cref="WriteBatch"/> writes on its worker: the frame's thread only queues
/// the change, and <see cref="Flush"/> waits for what is queued. A change may therefore run again later on that
/// worker, against what is on disk then: it must keep its own values (never read game state as it runs).</para>
/// </remarks>
public sealed partial class DataFile<T> where T : class
{
    private static readonly TimeSpan BackgroundPause = TimeSpan.FromMilliseconds(100);

    private readonly IDataCodec<T> _codec;
    private readonly IDebugLog _log;
    private readonly string _what;
    private readonly DamageLine<T>? _damageLine;
    private readonly DataFileOptions _options;
    private readonly object _gate = new();
    private readonly object _lockGate = new();
    private readonly List<Func<T, T>> _pending = new();
    private string? _lockPath;
    private T _memory;
    private bool _loaded, _loadingLate, _busy, _enlisted, _tracked, _damageReported, _lockRefusedReported;
    private volatile bool _readBusy;
    // The last write was refused by the file system (logged), not held up by another copy's lock.
    private volatile bool _writeRefused;
    private Task _worker = Task.CompletedTask;
    private FileLock? _held;
    private int _holds;

    // What this copy last saw on disk, under the lock: the generation, the bytes, their value.
    private long _generation;
    private byte[]? _diskBytes;
    private T? _diskValue;
    private (long Length, DateTime Written)? _diskStamp;

    /// <param name="path">The file; its lock file goes beside it.</param>
    /// <param name="what">Names the file in log lines, for example "preferences".</param>
    /// <param name="damageLine">The line a damaged file writes; by default one naming the file, the reason and the copy kept.</param>
    public DataFile(string path, IDataCodec<T> codec, IDebugLog log, string what, DataFileOptions? options = null, DamageLine<T>? damageLine = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _codec = codec ?? throw new ArgumentNullException(nameof(codec));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _what = what;
        _options = options ?? new DataFileOptions();
        _damageLine = damageLine;
        _memory = codec.Empty;
    }

    public string Path { get; }

    /// <summary>The folder the file is in.</summary>
    private string Folder => System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;

    /// <summary>This copy's view of the file: what it read, with its own changes since.</summary>
    public T Value
    {
        get { lock (_gate) return _memory; }
    }

    /// <summary>Whether the file has been read (or found missing). Until then <see cref="Value"/> holds only this copy's changes.</summary>
    public bool IsLoaded
    {
        get { lock (_gate) return _loaded; }
    }

    /// <summary>Raised once a read that had to wait in the background is done (on that thread).</summary>
    public event Action? LoadedLate;

    /// <summary>What was wrong with the file the last time it was found damaged; null while it never was.</summary>
    public string? LastDamage { get; private set; }

    public bool HasPending
    {
        get { lock (_gate) return _pending.Count > 0; }
    }

    /// <summary>
    /// Reads the file, waiting up to <see cref="DataFileOptions.LoadWait"/> while it is busy; true when it was
    /// read. Otherwise the read goes on in the background and <see cref="LoadedLate"/> tells when it is done.
    /// </summary>
    public bool Load()
    {
        var deadline = DateTime.UtcNow + _options.LoadWait;
        while (true)
        {
            if (TryLoadOnce()) return true;
            if (DateTime.UtcNow >= deadline) break;
            Thread.Sleep(50);
        }
        _log.Log($"The {_what} file {Path} is in use by another copy of the game; it is read as soon as it is free");
        lock (_gate)
        {
            _loadingLate = true;
            if (_busy) return false;
            _busy = true;
            _worker = Task.Run(WorkInBackground);
        }
        return false;
    }

    /// <summary>
    /// Reads the file again (another copy may have written it since), waiting up to <see cref="DataFileOptions.LoadWait"/>
    /// while it is busy; <see cref="Value"/> becomes what is on disk with this copy's changes not yet written. False
    /// when it stayed busy: <see cref="Value"/> is then as it was.
    /// </summary>
    public bool Refresh()
    {
        var deadline = DateTime.UtcNow + _options.LoadWait;
        while (true)
        {
            bool read;
            if (!File.Exists(Path) && !Directory.Exists(Path) && new FileInfo(Path).LinkTarget == null)
            {
                Adopt(_codec.Empty);
                read = true;
            }
            else
            {
                read = WithLock(new LockRetry(1, TimeSpan.Zero), held =>
                {
                    if (!TryReadUnderLock(held, out var value)) return false;
                    Adopt(value);
                    return true;
                }) ?? false;
            }
            if (read) return true;
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(50);
        }
    }

    private void Adopt(T onDisk)
    {
        lock (_gate)
        {
            foreach (var change in _pending) onDisk = change(onDisk);
            _memory = onDisk;
            _loaded = true;
        }
    }

    /// <summary>Applies <paramref name="change"/> to <see cref="Value"/> at once, and to the file's value on disk under its lock.</summary>
    public void Update(Func<T, T> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        bool track = false;
        lock (_gate)
        {
            _memory = change(_memory);
            _pending.Add(change);
            if (_options.Batch != null)
            {
                if (_enlisted) return;
                _enlisted = true;
                track = !_tracked;
                _tracked = true;
            }
        }
        if (track) _options.Batch!.Track(this);
        if (_options.Batch != null) _options.Batch.Enlist(Commit);
        else Commit();
    }

    /// <summary>
    /// Takes the file's lock and keeps it until the handle is disposed (say, for a whole game): no other copy
    /// reads or writes the file meanwhile, while this copy's own writes go ahead. Null when another copy held it
    /// for all of <paramref name="wait"/>.
    /// </summary>
    public IDisposable? HoldLock(TimeSpan wait)
    {
        lock (_lockGate)
        {
            if (_held == null)
            {
                int attempts = Math.Max(1, (int)(wait.TotalMilliseconds / 50));
                try
                {
                    _held = FileLock.Acquire(LockPath, new LockRetry(attempts, TimeSpan.FromMilliseconds(50)));
                }
                catch (IOException e) when (NativeFiles.IsReadOnlyFileSystem(e))
                {
                    // No copy can write on a read-only file system: there is nothing to keep out, and the file is this copy's to read.
                    ReadOnlyFolders.Report(Folder, _log);
                    _holds++;
                    return new Hold(this);
                }
                if (_held == null) return null;
            }
            _holds++;
            return new Hold(this);
        }
    }

    private string LockPath => _lockPath ??= FileLock.TrustedLockPath(Path, line =>
    {
        if (_lockRefusedReported) return;
        _lockRefusedReported = true;
        _log.LogError(line);
    });

    /// <summary>One try at the first read; false when the lock or the file was busy.</summary>
    private bool TryLoadOnce()
    {
        if (!File.Exists(Path) && !Directory.Exists(Path) && new FileInfo(Path).LinkTarget == null)
        {
            // Nothing to read, so no lock file is made for it: the first write makes one.
            lock (_gate) _loaded = true;
            return true;
        }
        return WithLock(new LockRetry(1, TimeSpan.Zero), TryLoadOnceHeld) ?? false;
    }

    /// <summary>The first read: this copy's view becomes what is on disk with its own changes (none were written yet).</summary>
    private bool TryLoadOnceHeld(FileLock? held)
    {
        if (!TryReadUnderLock(held, out var value)) return false;
        bool late;
        lock (_gate)
        {
            if (_loaded) return true;
            var mine = value;
            foreach (var change in _pending) mine = change(mine);
            _memory = mine;
            _loaded = true;
            late = _loadingLate;
        }
        if (late) LoadedLate?.Invoke();
        return true;
    }

    /// <summary>Runs <paramref name="work"/> under the lock (this copy's held one, or taken now); null when the lock stayed taken.</summary>
    private bool? WithLock(LockRetry retry, Func<FileLock?, bool> work)
    {
        lock (_lockGate)
        {
            if (_held != null) return work(_held);
        }
        FileLock? taken;
        try
        {
            taken = FileLock.Acquire(LockPath, retry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock to be had (reported once), or no lock file can be made here (a read-only or missing
            // folder): no other copy can write either.
            if (NativeFiles.IsReadOnlyFileSystem(e)) ReadOnlyFolders.Report(Folder, _log);
            return work(null);
        }
        if (taken == null) return null;
        using (taken) return work(taken);
    }

    private void Release()
    {
        lock (_lockGate)
        {
            if (--_holds > 0) return;
            _held?.Dispose();
            _held = null;
        }
    }

    private sealed class Hold(DataFile<T> file) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 0) file.Release();
        }
    }
}
