namespace Spadework.Engine.Storage;

/// <summary>
/// A stored file's form: what its bytes mean and how a value is written. <typeparamref name="T"/> is a value
/// that is never changed in place (a record, an immutable collection), so a reader may keep it.
/// </summary>
public interface IDataCodec<T>
{
    /// <summary>The value of a file that is not there.</summary>
    T Empty { get; }

    /// <summary>
    /// Everything in <paramref name="bytes"/> that still reads; <paramref name="damage"/> says what did not (or
    /// what makes no sense), null for a sound file. Never throws.
    /// </summary>
    T Decode(ReadOnlySpan<byte> bytes, out string? damage);

    byte[] Encode(T value);
}

/// <summary>
/// The line a damaged file writes: the value kept from it, what was wrong, and where the file itself went; null
/// when its owner writes a line of its own (see <see cref="DataFile{T}.LastDamage"/>).
/// </summary>
public delegate string? DamageLine<in T>(T kept, string reason, string keptAs);

/// <summary>How one stored file behaves beyond its form.</summary>
public sealed record DataFileOptions
{
    /// <summary>A file past this is not one of ours: it is moved aside as damaged, never read whole.</summary>
    public long MaxBytes { get; init; } = 1024 * 1024;

    /// <summary>How long the first read waits for a busy file on the caller's behalf before it goes on in the background.</summary>
    public TimeSpan LoadWait { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How a background write tries a lock that another copy holds.</summary>
    public LockRetry WriteRetry { get; init; } = FileLock.DefaultRetry;

    /// <summary>
    /// Where changes wait for the end of the frame, so the changes of one frame are one write, made by the file's
    /// worker off the frame's thread; none writes each at once, on the caller's thread when the lock is free.
    /// </summary>
    public WriteBatch? Batch { get; init; }
}
