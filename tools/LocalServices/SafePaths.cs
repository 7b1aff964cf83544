using System.Text;

namespace LocalServices;

/// <summary>Maps request paths to files under a folder, refusing anything that could leave it.</summary>
public static class SafePaths
{
    /// <summary>
    /// The file for the escaped path segments under <paramref name="folder"/>, or null when a segment
    /// is empty, "." or "..", or holds a separator, ':' or a control character once unescaped. With
    /// <paramref name="slashesNest"/>, an escaped "/" inside a segment (an ad unit id such as
    /// "ca-app-pub-1/2", which the game sends as one escaped segment) leads into a subfolder instead, each
    /// of its parts held to the same rule.
    /// </summary>
    public static string? Resolve(string folder, IEnumerable<string> escapedSegments, string suffix = "", bool slashesNest = false)
    {
        var parts = new List<string>();
        foreach (string escaped in escapedSegments)
        {
            string segment;
            try
            {
                segment = Uri.UnescapeDataString(escaped);
            }
            catch (UriFormatException)
            {
                return null;
            }
            foreach (string part in slashesNest ? segment.Split('/') : [segment])
            {
                if (!IsPlainName(part)) return null;
                parts.Add(part);
            }
        }
        if (parts.Count == 0) return null;
        parts[^1] += suffix;

        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string full = Path.GetFullPath(Path.Combine([root, .. parts]));
        // Belt and braces: whatever the checks above missed, the result must stay inside.
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".."
        && !name.Any(c => c == '/' || c == '\\' || c == ':' || char.IsControl(c));

    /// <summary>Text from a request, made safe to print on one terminal line.</summary>
    public static string Printable(string? text, int maxLength = 300)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var builder = new StringBuilder();
        foreach (char c in text.Length > maxLength ? text[..maxLength] : text)
            builder.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        if (text.Length > maxLength) builder.Append("...");
        return builder.ToString();
    }
}
