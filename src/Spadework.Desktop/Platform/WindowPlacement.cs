using System.Globalization;
using System.Text.Json;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Desktop.Platform;

/// <summary>A screen's rectangle on the desktop, in pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window's size, position and full-screen state as the last run left them, kept in "window.json" in the
/// data folder and written whole or not at all. The size is the windowed one, also when the run ended in full
/// screen. A damaged file or an absurd value is ignored (the reason is given back for one log line); a
/// position on none of the screens is dropped, so the window opens centred.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Larger than any screen; a size past it is not a window anyone had.</summary>
    public const int LargestSide = 16384;

    /// <summary>How much of the window's top edge must lie on a screen for the position to be kept.</summary>
    private const int VisibleWidth = 64, VisibleHeight = 32;

    /// <summary>Reads the file; null when there is none or it cannot be used, with the reason in <paramref name="problem"/>.</summary>
    public static WindowPlacement? Load(DataFolder folder, out string? problem)
    {
        problem = null;
        string text;
        try
        {
            if (!folder.Exists(FileName)) return null;
            text = folder.ReadAllText(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.GetType().Name + ")";
            return null;
        }
        return Parse(text, out problem);
    }

    public static WindowPlacement? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("is not a JSON object", out problem);
            if (!TryInt(root, "width", out int width) || !TryInt(root, "height", out int height))
                return Fail("has no whole-number width and height", out problem);
            if (width < 1 || height < 1 || width > LargestSide || height > LargestSide)
                return Fail($"has an absurd size {width} x {height}", out problem);
            int? x = null, y = null;
            bool hasX = root.TryGetProperty("x", out _), hasY = root.TryGetProperty("y", out _);
            if (hasX || hasY)
            {
                if (!TryInt(root, "x", out int px) || !TryInt(root, "y", out int py) || Math.Abs((long)px) > 4L * LargestSide || Math.Abs((long)py) > 4L * LargestSide)
                    return Fail("has an absurd position", out problem);
                (x, y) = (px, py);
            }
            bool fullscreen = false;
            if (root.TryGetProperty("fullscreen", out var full))
            {
                if (full.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail("has a fullscreen that is not true or false", out problem);
                fullscreen = full.GetBoolean();
            }
            return new WindowPlacement(width, height, x, y, fullscreen);
        }
        catch (JsonException)
        {
            return Fail("is not valid JSON", out problem);
        }
    }

    /// <summary>Writes the file atomically; false (with the reason) when the folder cannot take it.</summary>
    public bool TrySave(DataFolder folder, out string? problem)
    {
        problem = null;
        try
        {
            folder.WriteAllText(FileName, ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.GetType().Name + ": " + LogText.Printable(e.Message);
            return false;
        }
    }

    public string ToJson()
    {
        var inv = CultureInfo.InvariantCulture;
        string position = X is int x && Y is int y ? string.Format(inv, ",\"x\":{0},\"y\":{1}", x, y) : "";
        return string.Format(inv, "{{\"width\":{0},\"height\":{1}{2},\"fullscreen\":{3}}}", Width, Height, position, Fullscreen ? "true" : "false");
    }

    /// <summary>True when enough of the window's top edge (where a title bar is grabbed) lies on one of the screens.</summary>
    public bool IsOnScreen(IEnumerable<ScreenArea> screens)
    {
        if (X is not int x || Y is not int y) return false;
        foreach (var s in screens)
        {
            long left = Math.Max(x, s.X), right = Math.Min((long)x + Width, (long)s.X + s.Width);
            long top = Math.Max(y, s.Y), bottom = Math.Min((long)y + VisibleHeight, (long)s.Y + s.Height);
            if (right - left >= Math.Min(VisibleWidth, Width) && bottom - top >= Math.Min(VisibleHeight, Height)) return true;
        }
        return false;
    }

    /// <summary>The same placement without its position.</summary>
    public WindowPlacement Centred() => this with { X = null, Y = null };

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private static WindowPlacement? Fail(string reason, out string? problem)
    {
        problem = reason;
        return null;
    }
}
