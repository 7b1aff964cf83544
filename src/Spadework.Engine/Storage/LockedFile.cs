namespace Spadework.Engine.Storage;

/// <summary>
/// Read-modify-write of one file shared by every copy of the game on a data folder: under the file's
/// <see cref="FileLock"/>, read what is on disk now, apply the change, replace the file atomically. Two
/// copies that update the same file each see the other's last write, so nothing is lost between them.
/// </summary>
public static class LockedFile
{
    /// <summary>
    /// Applies <paramref name="change"/> to the file's current bytes (null when there is no file, or when it
    /// cannot be read: <paramref name="unreadable"/> hears why) and writes what it returns. False when the
    /// lock stayed taken; nothing was written then.
    /// </summary>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file cannot be written.</exception>
    public static bool TryUpdate(string path, long maxBytes, Func<byte[]?, byte[]> change, LockRetry retry,
        Action<string>? unreadable = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(change);
        using var held = FileLock.Acquire(FileLock.LockPathFor(path), retry, cancellationToken);
        if (held == null) return false;
        var current = ReadCurrent(path, maxBytes, unreadable);
        var next = change(current);
        // A change that leaves the bytes as they are (a best not beaten, a key already there) has nothing to
        // replace: the file on disk, read under the lock, already holds it.
        if (current != null && next != null && current.AsSpan().SequenceEqual(next)) return true;
        AtomicFile.WriteAllBytes(path, next!);
        return true;
    }

    /// <summary>The file's bytes, or null when it is missing or cannot be read (reported once here).</summary>
    public static byte[]? ReadCurrent(string path, long maxBytes, Action<string>? unreadable)
    {
        try
        {
            return File.Exists(path) ? RegularFile.ReadAllBytes(path, maxBytes) : null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable?.Invoke(e.Message);
            return null;
        }
    }
}
