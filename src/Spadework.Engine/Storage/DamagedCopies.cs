using System.Globalization;

namespace Spadework.Engine.Storage;

/// <summary>
/// Where a damaged file is kept before anything writes over it: beside it, as "&lt;name&gt;.damaged-&lt;UTC time&gt;"
/// (one pattern for every file). A content already kept is not kept again, so a damaged file that stays in
/// place adds no copy at every start; and at most <see cref="MaxCopies"/> copies per file are kept, the
/// oldest going first.
/// </summary>
public static class DamagedCopies
{
    public const string Infix = ".damaged-";
    public const int MaxCopies = 3;

    /// <summary>The name of the copy kept (new or already there), or null with why none could be kept.</summary>
    public static string? Keep(string path, ReadOnlySpan<byte> bytes, long maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            string prefix = Path.GetFileName(path) + Infix;
            var existing = CopiesOf(folder, prefix);
            foreach (string copy in existing)
            {
                if (SameContent(copy, bytes, maxBytes)) return Path.GetFileName(copy);
            }

            string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string name = prefix + stamp;
            for (int n = 1; existing.Contains(Path.Combine(folder, name)) || File.Exists(Path.Combine(folder, name)); n++)
                name = prefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            AtomicFile.WriteAllBytes(Path.Combine(folder, name), bytes.ToArray());

            // The newest stay: names sort by their time.
            foreach (string old in CopiesOf(folder, prefix).SkipLast(MaxCopies)) TryDelete(old);
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Moves a file too large to read aside under the same pattern (nothing of it can be kept in place, and a
    /// copy would mean reading it whole); the name it went to, or null with why it could not be moved.
    /// </summary>
    public static string? MoveAside(string path, out string? problem)
    {
        problem = null;
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            string prefix = Path.GetFileName(path) + Infix;
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string name = prefix + stamp;
            for (int n = 1; File.Exists(Path.Combine(folder, name)); n++)
                name = prefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, Path.Combine(folder, name));
            foreach (string old in CopiesOf(folder, prefix).SkipLast(MaxCopies)) TryDelete(old);
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The copies kept for <paramref name="path"/>, oldest first.</summary>
    public static IReadOnlyList<string> CopiesOf(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return Directory.Exists(folder) ? CopiesOf(folder, Path.GetFileName(path) + Infix) : [];
    }

    private static List<string> CopiesOf(string folder, string prefix) =>
        Directory.EnumerateFiles(folder, prefix + "*")
            .Where(p => Path.GetFileName(p).StartsWith(prefix, StringComparison.Ordinal) && !AtomicFile.IsTemporaryName(Path.GetFileName(p)))
            .OrderBy(p => File.GetLastWriteTimeUtc(p))
            .ThenBy(p => p, StringComparer.Ordinal)
            .ToList();

    private static bool SameContent(string copy, ReadOnlySpan<byte> bytes, long maxBytes)
    {
        try
        {
            var info = new FileInfo(copy);
            if (info.LinkTarget != null || info.Length != bytes.Length) return false;
            return RegularFile.ReadAllBytes(copy, maxBytes).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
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
}
