namespace Spadework.Engine.Storage;

/// <summary>
/// An exclusive lock shared by every copy of the game on one data folder: a lock file beside the file it
/// guards, opened without sharing. The guarded file is replaced by rename, so it cannot carry the lock
/// itself; the lock file is never renamed or deleted. On Linux and macOS the open does not wait for another
/// holder, so taking the lock tries a bounded number of times. A process that dies drops its lock.
/// </summary>
public sealed class FileLock : IDisposable
{
    public const string Suffix = ".lock";

    /// <summary>What a caller that may wait does by default: about two seconds in all.</summary>
    public static readonly LockRetry DefaultRetry = new(Attempts: 40, Pause: TimeSpan.FromMilliseconds(50));

    private readonly FileStream _stream;

    private FileLock(FileStream stream) => _stream = stream;

    /// <summary>The lock file that guards <paramref name="path"/>.</summary>
    public static string LockPathFor(string path) => path + Suffix;

    /// <summary>One attempt; null when another holder has it.</summary>
    /// <exception cref="IOException">The lock file cannot be created (a missing or read-only folder).</exception>
    public static FileLock? TryAcquire(string lockPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(lockPath);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(lockPath));
        if (folder != null) Directory.CreateDirectory(folder);
        try
        {
            return new FileLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (IOException e) when (IsHeldElsewhere(e, lockPath))
        {
            return null;
        }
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

    public void Dispose() => _stream.Dispose();

    // Sharing violations are IOExceptions like any other; a file that exists and is not a folder is only locked.
    private static bool IsHeldElsewhere(IOException e, string lockPath) =>
        e is not (DirectoryNotFoundException or PathTooLongException or FileNotFoundException) && File.Exists(lockPath);
}

/// <summary>How often and how far apart to try a lock that is taken.</summary>
public readonly record struct LockRetry(int Attempts, TimeSpan Pause);
