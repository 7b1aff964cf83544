using System.Text;

namespace Spadework.Engine.Storage;

/// <summary>
/// Replaces a file whole or not at all: the content goes to a temporary file in the same folder, is
/// flushed to disk, then renamed over the target, and the folder is flushed too. A crash or a power loss leaves
/// either the old or the new file, never a half-written one. The folder is created when missing. Every file is
/// written readable by its owner only (what the game keeps is nobody else's to read).
/// </summary>
/// <remarks>
/// Temporary names are short and the same length whatever the target ("." + 12 letters + ".tmp"), so a
/// target name that fits the file system always leaves room for its temporary. The writer holds its
/// temporary open without sharing until the rename, which tells <see cref="RemoveStaleTemporaries"/> that it
/// is still in use.
/// </remarks>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    private const int RandomLength = 12;
    private const string Letters = "abcdefghijklmnopqrstuvwxyz234567";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>How old a temporary must be before a new start may take it for a crash's leftover.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(5);

    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);

        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)
            ?? throw new ArgumentException($"{path} has no folder to write into.", nameof(path));
        FileStream stream;
        string tempPath;
        try
        {
            (stream, tempPath) = CreateTemporary(folder);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(folder);
            (stream, tempPath) = CreateTemporary(folder);
        }
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                // Renamed while still held where the system allows it, so a cleaner never takes it for a leftover.
                if (!OperatingSystem.IsWindows()) File.Move(tempPath, fullPath, overwrite: true);
            }
            if (OperatingSystem.IsWindows()) File.Move(tempPath, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
        // The rename is an entry of the folder's: until the folder reaches the disk, a power loss can bring the old file back.
        NativeFiles.FlushFolder(folder);
    }

    /// <summary>Whether a name is one of ours: a temporary of a write, or a probe of an old version.</summary>
    public static bool IsTemporaryName(string fileName) =>
        (fileName.StartsWith('.') && fileName.EndsWith(TempSuffix, StringComparison.Ordinal) && fileName.Length > 1 + TempSuffix.Length)
        || fileName.StartsWith(DataFolder.ProbePrefix, StringComparison.Ordinal);

    /// <summary>
    /// Deletes the temporaries in <paramref name="folder"/> that a killed or crashed write left behind: older
    /// than <paramref name="minimumAge"/> and not held open by a running copy. Returns how many went; never throws.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder, TimeSpan minimumAge)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            DateTime before = DateTime.UtcNow - minimumAge;
            foreach (string path in Directory.EnumerateFiles(folder, ".*"))
            {
                if (!IsTemporaryName(Path.GetFileName(path))) continue;
                try
                {
                    if (!RegularFile.IsRegular(path) || File.GetLastWriteTimeUtc(path) > before) continue;
                    using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1))
                        File.Delete(path);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Held by a running copy, or not ours to delete.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    private static readonly FileStreamOptions TemporaryOptions = NewTemporaryOptions();

    private static FileStreamOptions NewTemporaryOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    private static (FileStream Stream, string Path) CreateTemporary(string folder)
    {
        for (int attempt = 0; ; attempt++)
        {
            string tempPath = Path.Combine(folder, "." + RandomLetters() + TempSuffix);
            try
            {
                return (new FileStream(tempPath, TemporaryOptions), tempPath);
            }
            catch (IOException) when (attempt < 5 && File.Exists(tempPath))
            {
                // Another writer drew the same name.
            }
        }
    }

    // The name only has to differ from other writers' (CreateNew and the retry settle a clash), not be
    // unguessable: a cryptographic generator would load OpenSSL into a game that needs it nowhere else.
    private static string RandomLetters() =>
        string.Create(RandomLength, 0, (span, _) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = Letters[Random.Shared.Next(Letters.Length)];
        });

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
