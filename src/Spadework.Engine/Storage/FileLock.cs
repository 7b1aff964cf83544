using System.Globalization;
using System.Text;

namespace Spadework.Engine.Storage;

/// <summary>
/// An exclusive lock shared by every copy of the game on one data folder: a lock file beside the file it
/// guards, opened without sharing. The guarded file is replaced by rename, so it cannot carry the lock
/// itself; the lock file is never renamed or deleted. On Linux and macOS the open does not wait for another
/// holder, so taking the lock tries a bounded number of times. A process that dies drops its lock.
/// </summary>
/// <remarks>
/// The lock file holds the guarded file's generation: a number that every write raises (see
/// <see cref="WriteGeneration"/>), so a copy that wrote the file last knows, from the lock alone, that nobody
/// changed it since. Only a regular file is taken as a lock: a symbolic link or a folder planted under the
/// name is never followed or opened (see <see cref="TrustedLockPath"/>).
/// </remarks>
public sealed class FileLock : IDisposable
{
    public const string Suffix = ".lock";

    /// <summary>What a caller that may wait does by default: about two seconds in all.</summary>
    public static readonly LockRetry DefaultRetry = new(Attempts: 40, Pause: TimeSpan.FromMilliseconds(50));

    /// <summary>How many other names are tried when the lock's own name is taken by something that is not a lock file.</summary>
    private const int Alternatives = 3;

    private readonly FileStream _stream;

    private FileLock(FileStream stream) => _stream = stream;

    /// <summary>The lock file that guards <paramref name="path"/>.</summary>
    public static string LockPathFor(string path) => path + Suffix;

    /// <summary>
    /// The lock file every copy uses for <paramref name="path"/>: its own name while that is a regular file or
    /// free, else the first of a few fixed other names that is (every copy walks the same list, so they still
    /// meet on one lock). <paramref name="refused"/> hears why a name was passed over.
    /// </summary>
    public static string TrustedLockPath(string path, Action<string>? refused = null)
    {
        string preferred = LockPathFor(path);
        for (int n = 0; n <= Alternatives; n++)
        {
            string candidate = n == 0 ? preferred : preferred + "." + n.ToString(CultureInfo.InvariantCulture);
            string? problem = Untrusted(candidate);
            if (problem == null)
            {
                if (n > 0) refused?.Invoke($"Lock file {preferred} is {Untrusted(preferred)}, not the game's own; it is left alone and {Path.GetFileName(candidate)} is used instead");
                return candidate;
            }
        }
        refused?.Invoke($"Lock file {preferred} is {Untrusted(preferred)}, not the game's own, and so are its alternatives; the file is written without a lock");
        return preferred;
    }

    /// <summary>Null when <paramref name="lockPath"/> is a regular file or absent; otherwise what it is.</summary>
    public static string? Untrusted(string lockPath)
    {
        // One look at the name itself where the system gives it; anything it cannot tell goes the long way.
        switch (RegularFile.NameType(lockPath))
        {
            case RegularFile.RegularType: return null;
            case RegularFile.LinkType: return "a symbolic link";
            case RegularFile.FolderType: return "a folder";
            case int: return "not a regular file";
        }
        try
        {
            var info = new FileInfo(lockPath);
            if (info.LinkTarget != null) return "a symbolic link";
            if (Directory.Exists(lockPath)) return "a folder";
            if (!info.Exists) return null;
            return RegularFile.IsRegular(lockPath) ? null : "not a regular file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable (" + e.Message + ")";
        }
    }

    /// <summary>One attempt; null when another holder has it.</summary>
    /// <exception cref="IOException">The lock file cannot be created or opened for writing (a missing folder, a read-only file system), or is not a regular file.</exception>
    public static FileLock? TryAcquire(string lockPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(lockPath);
        string? problem = Untrusted(lockPath);
        if (problem != null) throw new UnreadableFileException($"{lockPath} is {problem}, not a lock file");
        FileStream? stream;
        try
        {
            stream = Open(lockPath);
        }
        catch (DirectoryNotFoundException)
        {
            // The folder is made when missing (a first write, or a folder deleted while the game ran).
            string folder = Path.GetDirectoryName(Path.GetFullPath(lockPath)) ?? throw new IOException($"{lockPath} has no folder");
            Directory.CreateDirectory(folder);
            stream = Open(lockPath);
        }
        if (stream == null) return null;
        if (Untrusted(lockPath) != null)
        {
            // Swapped for a link between the look and the open.
            stream.Dispose();
            throw new UnreadableFileException($"{lockPath} is {Untrusted(lockPath)}, not a lock file");
        }
        return new FileLock(stream);
    }

    /// <summary>The lock file opened without sharing; null when another holder has it.</summary>
    private static FileStream? Open(string lockPath)
    {
        try
        {
            try
            {
                return new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (FileNotFoundException)
            {
                // A new lock file is made with CreateNew, which never follows a link planted meanwhile.
                return new FileStream(lockPath, NewLockOptions);
            }
        }
        catch (IOException e) when (IsHeldElsewhere(e, lockPath))
        {
            return null;
        }
    }

    // Readable by its owner only, like every file the game writes.
    private static readonly FileStreamOptions NewLockOptions = NewLockFileOptions();

    private static FileStreamOptions NewLockFileOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.ReadWrite, Share = FileShare.None, BufferSize = 1 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    /// <summary>Tries up to <see cref="LockRetry.Attempts"/> times, pausing between tries; null when it stayed taken.</summary>
    public static FileLock? Acquire(string lockPath, LockRetry retry, CancellationToken cancellationToken = default)
    {
        for (int attempt = 1; ; attempt++)
        {
            var held = TryAcquire(lockPath);
            if (held != null || attempt >= retry.Attempts) return held;
            if (cancellationToken.WaitHandle.WaitOne(retry.Pause)) return null;
        }
    }

    /// <summary>The generation the lock file holds: 0 for a lock file that never held one.</summary>
    public long ReadGeneration()
    {
        Span<byte> buffer = stackalloc byte[24];
        _stream.Position = 0;
        int read = _stream.Read(buffer);
        return long.TryParse(Encoding.ASCII.GetString(buffer[..read]).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long generation)
            ? generation
            : 0;
    }

    /// <summary>Stores <paramref name="generation"/> in the lock file (no flush to disk: it only has to reach the other running copies).</summary>
    public void WriteGeneration(long generation)
    {
        byte[] text = Encoding.ASCII.GetBytes(generation.ToString(CultureInfo.InvariantCulture) + "\n");
        _stream.Position = 0;
        _stream.Write(text);
        _stream.SetLength(text.Length);
        _stream.Flush(flushToDisk: false);
    }

    public void Dispose() => _stream.Dispose();

    // Sharing violations are IOExceptions like any other; a file that exists and is not a folder is only locked.
    // A read-only file system refuses the open for writing whoever holds the lock: nobody can write there.
    private static bool IsHeldElsewhere(IOException e, string lockPath) =>
        e is not (DirectoryNotFoundException or PathTooLongException or FileNotFoundException)
        && !NativeFiles.IsReadOnlyFileSystem(e) && File.Exists(lockPath);
}

/// <summary>How often and how far apart to try a lock that is taken.</summary>
public readonly record struct LockRetry(int Attempts, TimeSpan Pause);
