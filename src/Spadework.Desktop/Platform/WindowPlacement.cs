using System.Globalization;
using System.Text.Json;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Desktop.Platform;

/// <summary>A screen's rectangle on the desktop, in pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>What window.json holds: the last run's placement, or none.</summary>
public sealed record StoredWindow(WindowPlacement? Placement)
{
    public static readonly StoredWindow None = new((WindowPlacement?)null);
}

/// <summary>
/// The window's size, position and full-screen state as the last run left them, kept in "window.json" in the
/// data folder and written whole or not at all. The size is the windowed one, also when the run ended in full
/// screen. A damaged file or an absurd value (a size past any screen or below the smallest window) is ignored
/// with one log line; a size larger than the screen is fitted to it; a position on none of the screens is
/// dropped, so the window opens centred.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Larger than any screen; a size past it is not a window anyone had.</summary>
    public const int LargestSide = 16384;

    /// <summary>How much of the window's top edge must lie on a screen for the position to be kept.</summary>
    private const int VisibleWidth = 64, VisibleHeight = 32;

    /// <summary>
    /// The stored file (see <see cref="DataFile{T}"/>): read under its lock, a damaged or absurd one kept aside with
    /// one line ("Window state in window.json ignored: it ..."). Read it with <see cref="DataFile{T}.Load"/>. With a
    /// <paramref name="batch"/>, a change is written on the file's worker when the batch is committed, off the frame.
    /// </summary>
    public static DataFile<StoredWindow> OpenFile(DataFolder folder, IDebugLog log, WriteBatch? batch = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return new DataFile<StoredWindow>(folder.PathFor(FileName), new Codec(), log, "window state",
            new DataFileOptions { MaxBytes = 64 * 1024, Batch = batch },
            (_, reason, keptAs) => $"Window state in {FileName} ignored: it {reason}; the file is kept as {keptAs}");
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
            if (width < DesktopWindow.MinimumWidth || height < DesktopWindow.MinimumHeight)
                return Fail($"has a size {width} x {height} below the smallest window", out problem);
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

    /// <summary>
    /// This placement as it is worth keeping: a size below the smallest window (where no window manager held the
    /// minimum) is kept as the smallest window.
    /// </summary>
    public WindowPlacement ForSaving() => this with
    {
        Width = Math.Clamp(Width, DesktopWindow.MinimumWidth, LargestSide),
        Height = Math.Clamp(Height, DesktopWindow.MinimumHeight, LargestSide),
    };

    /// <summary>
    /// The size fitted to <paramref name="screen"/> with <paramref name="margin"/> free above and below: a size the
    /// screen cannot hold becomes the largest of the same shape that it can (never below the smallest window); a
    /// position is then moved in so the whole window is on that screen. A placement that fits is left as it is
    /// (also a window left straddling two screens).
    /// </summary>
    public WindowPlacement FittedTo(ScreenArea screen, int margin)
    {
        if (screen.Width <= 0 || screen.Height <= 0) return this;
        int roomHeight = Math.Max(DesktopWindow.MinimumHeight, screen.Height - 2 * margin);
        if (Width <= screen.Width && Height <= roomHeight) return this;
        double fit = Math.Min((double)roomHeight / Height, (double)screen.Width / Width);
        int width = Math.Max(DesktopWindow.MinimumWidth, (int)(Width * fit));
        int height = Math.Max(DesktopWindow.MinimumHeight, (int)(Height * fit));
        int? x = X, y = Y;
        if (x is int px && y is int py)
        {
            x = (int)Math.Clamp((long)px, screen.X, Math.Max(screen.X, (long)screen.X + screen.Width - width));
            y = (int)Math.Clamp((long)py, screen.Y, Math.Max(screen.Y, (long)screen.Y + screen.Height - height));
        }
        return this with { Width = width, Height = height, X = x, Y = y };
    }

    /// <summary>The screen among <paramref name="screens"/> that holds the most of the window's top edge; null when none does.</summary>
    public ScreenArea? ScreenOf(IEnumerable<ScreenArea> screens)
    {
        if (X is not int x || Y is not int y) return null;
        ScreenArea? best = null;
        long most = 0;
        foreach (var s in screens)
        {
            long left = Math.Max(x, s.X), right = Math.Min((long)x + Width, (long)s.X + s.Width);
            bool topOn = y + VisibleHeight > s.Y && y < (long)s.Y + s.Height;
            if (topOn && right - left > most) (best, most) = (s, right - left);
        }
        return best;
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

    private sealed class Codec : IDataCodec<StoredWindow>
    {
        public StoredWindow Empty => StoredWindow.None;

        public StoredWindow Decode(ReadOnlySpan<byte> bytes, out string? damage)
        {
            string text;
            try
            {
                text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            }
            catch (System.Text.DecoderFallbackException)
            {
                damage = "is not valid JSON";
                return StoredWindow.None;
            }
            var placement = Parse(text, out damage);
            return new StoredWindow(placement);
        }

        public byte[] Encode(StoredWindow value) =>
            System.Text.Encoding.UTF8.GetBytes(value.Placement?.ToJson() ?? "{}");
    }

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
