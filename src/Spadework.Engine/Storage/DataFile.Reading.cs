using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Storage;

// Reading under the lock: what is on disk now, what this copy last saw there, and what a damaged file does.
public sealed partial class DataFile<T>
{
    /// <summary>The file's value as it is now; false when the file is busy (held by another process) or cannot be read now.</summary>
    private bool TryReadUnderLock(FileLock? held, out T value)
    {
        long generation = held?.ReadGeneration() ?? 0;
        if (held != null && generation == 0)
        {
            // A lock file that never held a generation (new, or an older build's): from now on it does.
            generation = 1;
            held.WriteGeneration(generation);
        }
        lock (_gate)
        {
            if (generation != 0 && generation == _generation && _diskValue != null && StampMatches())
            {
                value = _diskValue;
                return true;
            }
        }

        byte[] bytes;
        try
        {
            // Nothing at all under the name; a folder or a link there is read, and refused with one line.
            if (!File.Exists(Path) && !Directory.Exists(Path) && new FileInfo(Path).LinkTarget == null)
            {
                value = _codec.Empty;
                Remember(generation, null, value);
                return true;
            }
            bytes = RegularFile.ReadAllBytes(Path, _options.MaxBytes);
        }
        catch (FileNotFoundException)
        {
            value = _codec.Empty;
            Remember(generation, null, value);
            return true;
        }
        catch (UnreadableFileException e)
        {
            // Not a plain file, or far too large to be ours: nothing of it can be kept in place.
            string keptAs = e.TooLarge
                ? (DamagedCopies.MoveAside(Path, out string? problem) ?? "nothing (could not be moved aside: " + problem + ")")
                : "nothing (it is left where it is)";
            value = _codec.Empty;
            ReportDamaged(value, LogText.Printable(e.Message), keptAs);
            Remember(generation, null, value);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Held by another process, or unreadable just now: never judged, tried again later.
            value = _codec.Empty;
            _readBusy = true;
            return false;
        }
        _readBusy = false;

        T decoded;
        string? damage;
        try
        {
            // A byte order mark that an editor put before the text is no part of it.
            decoded = _codec.Decode(RegularFile.WithoutByteOrderMark(bytes), out damage);
        }
#pragma warning disable CA1031 // whatever a codec trips over in a damaged file, the file is damaged, not the game
        catch (Exception e)
#pragma warning restore CA1031
        {
            decoded = _codec.Empty;
            damage = e.Message;
        }
        if (damage != null)
        {
            string keptAs = DamagedCopies.Keep(Path, bytes, _options.MaxBytes, out string? problem) ?? "nothing (could not be kept aside: " + problem + ")";
            ReportDamaged(decoded, LogText.Printable(damage), keptAs);
        }
        value = decoded;
        // Damaged bytes are never taken for the file's own: the next write replaces them.
        Remember(generation, damage == null ? bytes : null, value);
        return true;
    }

    private void Remember(long generation, byte[]? bytes, T value)
    {
        (long, DateTime)? stamp = null;
        try
        {
            var info = new FileInfo(Path);
            if (info.Exists) stamp = (info.Length, info.LastWriteTimeUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        lock (_gate)
        {
            _generation = generation;
            _diskBytes = bytes;
            _diskValue = value;
            _diskStamp = stamp;
        }
    }

    // The generation is the proof; the size and time only catch a writer that does not raise it (an older build).
    private bool StampMatches()
    {
        try
        {
            var info = new FileInfo(Path);
            return info.Exists ? _diskStamp == (info.Length, info.LastWriteTimeUtc) : _diskStamp == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void ReportDamaged(T kept, string reason, string keptAs)
    {
        lock (_gate)
        {
            LastDamage = reason;
            if (_damageReported) return;
            _damageReported = true;
        }
        string? line = _damageLine == null
            ? $"The {_what} file {Path} is damaged ({reason}); kept what still reads, the damaged file is kept as {keptAs}"
            : _damageLine(kept, reason, keptAs);
        if (line != null) _log.LogError(line);
    }
}
