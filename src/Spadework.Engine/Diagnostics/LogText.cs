using System.Globalization;
using System.Text;

namespace Spadework.Engine.Diagnostics;

/// <summary>Text from outside (a server, a file, a decoder quoting its input) made fit for one log line.</summary>
public static class LogText
{
    /// <summary>
    /// The text with control characters and the Unicode line separators written as \uXXXX, so it cannot pass
    /// for more lines of the log or drive a terminal; any other text comes back as it is.
    /// </summary>
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Any(IsUnprintable)) return text ?? string.Empty;
        var builder = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            if (IsUnprintable(c)) builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else builder.Append(c);
        }
        return builder.ToString();
    }

    private static bool IsUnprintable(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';
}
