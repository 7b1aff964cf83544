using Spadework.Engine.Platform;

namespace Spadework.Services.Clients;

/// <summary>Reads the service addresses of <see cref="Settings"/>.</summary>
public static class ServiceAddress
{
    /// <summary>An absolute http or https address with a host.</summary>
    public static bool TryParseHttp(string? text, out Uri address) => UrlPolicy.TryGetOpenable(text, out address);

    /// <summary>
    /// Where a document may come from: an http or https address, or a local file (a path, or a
    /// file: address). Other schemes, such as ftp:, are refused.
    /// </summary>
    public static bool TryParseHttpOrFile(string? text, out Uri? httpAddress, out string? filePath)
    {
        httpAddress = null;
        filePath = null;
        if (string.IsNullOrWhiteSpace(text)) return false;

        if (text.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseHttp(text, out var http)) return false;
            httpAddress = http;
            return true;
        }

        if (text.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var fileUri) || !fileUri.IsFile) return false;
            filePath = fileUri.LocalPath;
            return true;
        }

        // "ftp://host/x" or "mailto:x" is an address of a kind we do not read, not a file name.
        int schemeEnd = text.IndexOf(':');
        if (schemeEnd > 1 && Uri.CheckSchemeName(text[..schemeEnd])) return false;

        if (text.Any(char.IsControl)) return false;
        try
        {
            filePath = Path.GetFullPath(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
