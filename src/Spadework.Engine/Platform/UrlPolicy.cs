using System.Globalization;
using System.Text;

namespace Spadework.Engine.Platform;

/// <summary>Which addresses may leave the app: absolute http and https addresses with a host, nothing else.</summary>
public static class UrlPolicy
{
    public const string RefusalSuffix = ": only http and https addresses are opened";
    private const int MaxLoggedLength = 200;

    public static bool IsOpenable(string? url) => TryGetOpenable(url, out _);

    /// <summary>The parsed address when it may be opened.</summary>
    public static bool TryGetOpenable(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url)) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;

        // The parser turns sloppy forms such as "http:\\x" into "http://x/"; insist on "//" as written.
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return false;

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static string RefusalMessage(string? url) => "Refusing to open " + ForLog(url) + RefusalSuffix;

    /// <summary>The address quoted for a log line, with control characters escaped and long ones cut, so it cannot forge lines.</summary>
    public static string ForLog(string? url)
    {
        if (url == null) return "(none)";
        var builder = new StringBuilder("\"");
        int length = Math.Min(url.Length, MaxLoggedLength);
        for (int i = 0; i < length; i++)
        {
            char c = url[i];
            if (char.IsControl(c) || c == '"' || c == '\\' || c == '\u2028' || c == '\u2029') builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else builder.Append(c);
        }
        if (url.Length > MaxLoggedLength) builder.Append("...");
        return builder.Append('"').ToString();
    }
}
