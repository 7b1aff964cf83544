using System.Runtime.InteropServices;
using System.Text;

namespace Spadework.Engine.Storage;

/// <summary>
/// Reads files that must be plain files of a bounded size. A FIFO, a device or a socket (also behind a
/// symbolic link) is refused before it is opened: opening a FIFO waits for a writer for ever, and /dev/zero
/// never ends. A file that grows past the bound while it is read is refused too.
/// </summary>
public static class RegularFile
{
    private const int BufferSize = 16 * 1024;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>True when the path (after following links) is a regular file.</summary>
    public static bool IsRegular(string path) => Problem(path) == null;

    /// <exception cref="UnreadableFileException">Not a regular file, or larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">Missing or cannot be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        string? problem = Problem(path);
        if (problem != null) throw new UnreadableFileException($"{path} is {problem}");

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, BufferSize);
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
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Utf8.Preamble)) span = span[Utf8.Preamble.Length..];
        return Utf8.GetString(span);
    }

    private static UnreadableFileException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than {maxBytes} bytes") { TooLarge = true };

    /// <summary>Null for a regular file; otherwise what the path is.</summary>
    private static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path)) return null; // opening reports it as missing
        if (OperatingSystem.IsWindows()) return null;
        int? type = UnixFileType(path);
        return type switch
        {
            null or 0x8000 => null,
            0x1000 => "a FIFO, not a regular file",
            0x2000 => "a character device, not a regular file",
            0x6000 => "a block device, not a regular file",
            0xC000 => "a socket, not a regular file",
            _ => "not a regular file",
        };
    }

    // The runtime's own native shim: its file status starts with two 32-bit fields, flags and the mode,
    // whose type bits it gives in the classic values (0x8000 a regular file, 0x1000 a FIFO, ...).
#pragma warning disable CA2101 // the path is marshalled as UTF-8, named on the parameter, as the shim reads it
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    // The same status of the name itself: a symbolic link is not followed.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int NativeLStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
#pragma warning restore CA2101

    public const int LinkType = 0xA000, FolderType = 0x4000, RegularType = 0x8000;

    private static int? UnixFileType(string path) => FileType(path, follow: true);

    /// <summary>
    /// The type bits of what <paramref name="path"/> names itself (a link is not followed: <see cref="LinkType"/>),
    /// in one call; null when that cannot be told (a missing name, a system without the call): ask the slow way.
    /// </summary>
    internal static int? NameType(string path) => OperatingSystem.IsWindows() ? null : FileType(path, follow: false);

    private static int? FileType(string path, bool follow)
    {
        var status = new byte[512];
        try
        {
            if ((follow ? NativeStat(path, status) : NativeLStat(path, status)) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return BitConverter.ToInt32(status, 4) & 0xF000;
    }
}

/// <summary>A file that exists but is not one the game reads: not a regular file, or too large.</summary>
public sealed class UnreadableFileException(string message) : IOException(message)
{
    /// <summary>A regular file past the read's bound (rather than something that is no regular file).</summary>
    public bool TooLarge { get; init; }
}
