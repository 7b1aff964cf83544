using System.Globalization;
using System.Text;

namespace Spadework.Engine.Storage;

/// <summary>
/// The app's persistent data folder. Every access names a plain file directly inside it; a name
/// that could reach elsewhere (separators, "..", drive prefixes, control characters) is refused.
/// </summary>
public sealed class DataFolder
{
    private const char Replacement = '_';

    /// <summary>Reads bound the size: nothing the game keeps here comes near it.</summary>
    public const long DefaultMaxReadBytes = 16 * 1024 * 1024;

    /// <summary>The name a write test gives its probe file.</summary>
    public const string ProbePrefix = ".write-probe-";

    public DataFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        string trimmed = Path.TrimEndingDirectorySeparator(root);
        Root = trimmed.Length == 0 ? root : trimmed;
    }

    public string Root { get; }

    /// <summary>The folder, the directory separator and the name.</summary>
    public string PathFor(string fileName)
    {
        string? problem = Problem(fileName);
        if (problem != null)
            throw new ArgumentException($"Not a plain file name ({problem}): {Quote(fileName)}", nameof(fileName));

        string path = Root.EndsWith(Path.DirectorySeparatorChar) ? Root + fileName : Root + Path.DirectorySeparatorChar + fileName;

        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Root));
        string? parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (parent == null || !string.Equals(Path.TrimEndingDirectorySeparator(parent), fullRoot, StringComparison.Ordinal))
            throw new ArgumentException($"Not a plain file name (resolves outside the data folder): {Quote(fileName)}", nameof(fileName));
        return path;
    }

    /// <summary>Whether <paramref name="fileName"/> names a file directly inside any folder.</summary>
    public static bool IsPlainFileName(string? fileName) => Problem(fileName) == null;

    /// <summary>
    /// Returns a safe name unchanged; otherwise replaces separators, ':', control characters and
    /// ".." with '_'. The result is always a plain, non-empty file name.
    /// </summary>
    public static string SafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Replacement.ToString();
        if (IsPlainFileName(name)) return name;

        var builder = new StringBuilder(name.Length);
        foreach (char c in name)
            builder.Append(IsUnsafeChar(c) ? Replacement : c);
        string result = builder.ToString();
        while (result.Contains("..", StringComparison.Ordinal))
            result = result.Replace("..", Replacement.ToString(), StringComparison.Ordinal);
        if (result == ".") result = Replacement.ToString();
        return result;
    }

    /// <summary>Whether something that is not a folder has that name; it need not be readable (see the reads).</summary>
    public bool Exists(string fileName) => File.Exists(PathFor(fileName));

    /// <summary>The whole file as UTF-8 text.</summary>
    /// <exception cref="UnreadableFileException">Not a regular file, or larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">Missing or cannot be read.</exception>
    public string ReadAllText(string fileName, long maxBytes = DefaultMaxReadBytes) => RegularFile.ReadAllText(PathFor(fileName), maxBytes);

    /// <exception cref="UnreadableFileException">Not a regular file, or larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">Missing or cannot be read.</exception>
    public byte[] ReadAllBytes(string fileName, long maxBytes = DefaultMaxReadBytes) => RegularFile.ReadAllBytes(PathFor(fileName), maxBytes);

    /// <summary>Replaces the file whole (UTF-8 without BOM), creating the folder when missing.</summary>
    public void WriteAllText(string fileName, string text) => AtomicFile.WriteAllText(PathFor(fileName), text);

    /// <summary>Replaces the file whole, creating the folder when missing.</summary>
    public void WriteAllBytes(string fileName, byte[] bytes) => AtomicFile.WriteAllBytes(PathFor(fileName), bytes);

    public void EnsureExists() => Directory.CreateDirectory(Root);

    /// <summary>Deletes what killed or crashed writes left here and no running copy holds (see <see cref="AtomicFile"/>).</summary>
    public int RemoveStaleTemporaries() => AtomicFile.RemoveStaleTemporaries(Root, AtomicFile.StaleAfter);

    /// <summary>Creates and deletes a probe file; false when either fails. The probe never stays behind.</summary>
    public bool IsWritable()
    {
        string? probe = null;
        try
        {
            EnsureExists();
            probe = PathFor(ProbePrefix + Guid.NewGuid().ToString("N")[..8]);
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
        finally
        {
            if (probe != null) TryDelete(probe);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string? Problem(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return "empty";
        if (fileName == "." || fileName == "..") return "a folder reference";
        foreach (char c in fileName)
        {
            if (c == '/' || c == '\\') return "contains a path separator";
            if (c == ':') return "contains ':'";
            if (char.IsControl(c)) return "contains a control character";
        }
        return null;
    }

    private static bool IsUnsafeChar(char c) => c == '/' || c == '\\' || c == ':' || char.IsControl(c);

    private static string Quote(string? fileName)
    {
        if (fileName == null) return "null";
        var builder = new StringBuilder("\"");
        foreach (char c in fileName)
        {
            if (char.IsControl(c) || c == '"' || c == '\\') builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else builder.Append(c);
        }
        return builder.Append('"').ToString();
    }
}
