namespace Spadework.Desktop.Text;

/// <summary>
/// Finds a TrueType sans-serif face installed on the machine, preferring DejaVu Sans, then Noto Sans,
/// Liberation Sans, Segoe UI and Arial. Returns null when none is found, so the caller can fall back
/// to a built-in font.
/// </summary>
public static class SystemFontFinder
{
    /// <summary>How many folder levels below a root are searched (fonts/truetype/dejavu/ is two).</summary>
    public const int MaxDepth = 4;

    private static readonly string[] RegularFiles =
    [
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf",
    ];

    private static readonly string[] BoldFiles =
    [
        "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf",
    ];

    public static string? Find() => Find(DefaultRoots());

    public static string? FindBold() => FindBold(DefaultRoots());

    /// <summary>The first preferred regular face found under the given folders, searched in order.</summary>
    public static string? Find(IEnumerable<string> searchRoots) => FindFirst(searchRoots, RegularFiles);

    /// <summary>The first preferred bold face found under the given folders, searched in order.</summary>
    public static string? FindBold(IEnumerable<string> searchRoots) => FindFirst(searchRoots, BoldFiles);

    /// <summary>The usual font folders of Linux, Windows and macOS, for the current user and the machine.</summary>
    public static IReadOnlyList<string> DefaultRoots()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var roots = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            roots.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            roots.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"));
            roots.Add(@"C:\Windows\Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            roots.Add("/System/Library/Fonts");
            roots.Add("/Library/Fonts");
            if (home.Length > 0) roots.Add(Path.Combine(home, "Library", "Fonts"));
        }
        else
        {
            roots.Add("/usr/share/fonts");
            roots.Add("/usr/local/share/fonts");
            if (home.Length > 0)
            {
                roots.Add(Path.Combine(home, ".local", "share", "fonts"));
                roots.Add(Path.Combine(home, ".fonts"));
            }
        }
        return roots.Where(r => r.Length > 0).Distinct(StringComparer.Ordinal).ToList();
    }

    private static string? FindFirst(IEnumerable<string> searchRoots, string[] preferred)
    {
        // One walk over all roots; then the best-ranked name wins, and among equal names the earlier root.
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string root in searchRoots)
            foreach (string path in FontFilesUnder(root))
                found.TryAdd(Path.GetFileName(path), path);
        foreach (string name in preferred)
            if (found.TryGetValue(name, out string? path)) return path;
        return null;
    }

    private static List<string> FontFilesUnder(string root)
    {
        if (!Directory.Exists(root)) return [];
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = MaxDepth,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseInsensitive,
            AttributesToSkip = FileAttributes.System,
        };
        try
        {
            // Materialise here so an I/O failure part-way is caught rather than thrown at the caller.
            return Directory.EnumerateFiles(root, "*.ttf", options).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
