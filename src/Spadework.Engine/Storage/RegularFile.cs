using System.Text;

namespace Spadework.Engine.Storage;

/// <summary>
/// Reads files that must be plain files of a bounded size. A FIFO, a device, a socket or a folder is refused
/// before it is opened: opening a FIFO waits for a writer for ever, and /dev/zero never ends. A file that grows
/// past the bound while it is read is refused too. A symbolic link is not followed (unless the caller asks):
/// a link planted among the game's files must not make it read, and then keep or show, a file from elsewhere.
/// </summary>
public static class RegularFile
{
    private const int BufferSize = 16 * 1024;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>True when the name is free or a regular file itself (a link is not).</summary>
    public static bool IsRegular(string path) => Problem(path, followLinks: false) == null;

    /// <param name="followLinks">Reads what a link points at, for a file the user named (never one of the data folder's).</param>
    /// <exception cref="UnreadableFileException">A link, not a regular file, or larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">Missing or cannot be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes, bool followLinks = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        string? problem = Problem(path, followLinks);
        if (problem != null) throw new UnreadableFileException($"{path} is {problem}");

        using var stream = Open(path, followLinks);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(path, maxBytes);
        using var collected = new MemoryStream();
        var buffer = new byte[BufferSize];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            if (collected.Length + read > maxBytes) throw TooLarge(path, maxBytes);
            collected.Write(buffer, 0, read);
        }
        return collected.ToArray();
    }

    /// <summary>The whole file as UTF-8 text (a byte order mark is skipped).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        return Utf8.GetString(WithoutByteOrderMark(bytes));
    }

    /// <summary>The bytes after a leading UTF-8 byte order mark (which some editors write), or all of them.</summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes;

    // Spelled out: an encoding made not to write one has an empty preamble, and every text starts with that.
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static FileStream Open(string path, bool followLinks)
    {
        // The look above and this open are two steps: the open itself refuses a link swapped in between.
        var handle = followLinks ? null : NativeFiles.OpenForReadingWithoutLinks(path);
        return handle != null
            ? new FileStream(handle, FileAccess.Read, BufferSize)
            : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, BufferSize);
    }

    private static UnreadableFileException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than {maxBytes} bytes") { TooLarge = true };

    /// <summary>Null for a regular file or a free name; otherwise what the path is.</summary>
    private static string? Problem(string path, bool followLinks)
    {
        int? type = NativeFiles.FileType(path, followLinks);
        if (type == null)
        {
            // No answer from the system (a free name, or no native shim): the slow way.
            if (!followLinks && new FileInfo(path).LinkTarget != null) return LinkProblem;
            return Directory.Exists(path) ? "a folder" : null;
        }
        return type switch
        {
            NativeFiles.RegularType => null,
            NativeFiles.LinkType => LinkProblem,
            NativeFiles.FolderType => "a folder",
            0x1000 => "a FIFO, not a regular file",
            0x2000 => "a character device, not a regular file",
            0x6000 => "a block device, not a regular file",
            0xC000 => "a socket, not a regular file",
            _ => "not a regular file",
        };
    }

    private const string LinkProblem = "a symbolic link, not a regular file (links are not followed)";

    public const int LinkType = NativeFiles.LinkType, FolderType = NativeFiles.FolderType, RegularType = NativeFiles.RegularType;

    /// <summary>
    /// The type bits of what <paramref name="path"/> names itself (a link is not followed: <see cref="LinkType"/>),
    /// in one call; null when that cannot be told (a missing name, a system without the call): ask the slow way.
    /// </summary>
    internal static int? NameType(string path) => NativeFiles.FileType(path, followLinks: false);
}

/// <summary>A file that exists but is not one the game reads: not a regular file, or too large.</summary>
public sealed class UnreadableFileException(string message) : IOException(message)
{
    /// <summary>A regular file past the read's bound (rather than something that is no regular file).</summary>
    public bool TooLarge { get; init; }
}
