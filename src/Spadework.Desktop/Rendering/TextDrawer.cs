using System.Numerics;
using System.Text;
using Raylib_cs;
using Spadework.Engine.Ui;
using static Raylib_cs.Raylib;
using EngineColor = Spadework.Engine.Graphics.Color;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Draws a UI text in its rectangle: lines split at '\n', aligned both ways, at whole-pixel positions with a
/// font rasterised at the exact pixel size; a line too wide for its box is drawn smaller rather than spilling over.
/// </summary>
public sealed class TextDrawer
{
    private const float LineHeight = 1.2f;
    private const float SmallestFit = 0.6f;
    private const int MaxCachedTexts = 1024;

    private readonly FontCache _fonts;
    private readonly Dictionary<string, byte[][]> _lines = new(StringComparer.Ordinal);

    public TextDrawer(FontCache fonts) => _fonts = fonts;

    public void Draw(string text, Rectangle box, float size, bool bold, TextAlign align, VerticalAlign vertical, EngineColor color, bool shadow, bool wrap = false)
    {
        if (text.Length == 0 || color.A <= 0f || size <= 0f) return;
        int px = FontCache.PixelSize(size);
        var font = _fonts.Get(bold, px, text);
        float spacing = Spacing(px);
        var lines = wrap && box.Width > 0 ? Wrapped(text, font, px, spacing, box.Width) : Lines(text);
        float widest = Widest(font, lines, px, spacing);
        if (widest > box.Width + 1f && box.Width > 0)
        {
            int fitted = FitPixels(size, px, widest, box.Width);
            if (fitted < px)
            {
                px = fitted;
                font = _fonts.Get(bold, px, text);
                spacing = Spacing(px);
            }
        }

        float lineStep = MathF.Round(px * LineHeight);
        // An empty line parts paragraphs: half a line high.
        float height = px;
        for (int i = 1; i < lines.Length; i++) height += Step(lines[i - 1], lineStep);
        float y = vertical switch
        {
            VerticalAlign.Top => box.Y,
            VerticalAlign.Bottom => box.Y + box.Height - height,
            _ => box.Y + (box.Height - height) / 2f,
        };
        var ink = color.ToRay();
        var shade = new EngineColor(0f, 0f, 0f, 0.45f * color.A).ToRay();
        float shadowOffset = MathF.Max(1f, MathF.Round(px / 18f));
        for (int i = 0; i < lines.Length; y += Step(lines[i], lineStep), i++)
        {
            float width = Measure(font, lines[i], px, spacing);
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow) DrawLine(font, lines[i], at + new Vector2(shadowOffset * 0.5f, shadowOffset), px, spacing, shade);
            DrawLine(font, lines[i], at, px, spacing, ink);
        }
    }

    /// <summary>
    /// The pixel size a line <paramref name="widest"/> pixels wide at <paramref name="px"/> is drawn at to fit
    /// <paramref name="boxWidth"/>: smaller, but never under <see cref="SmallestFit"/> of the size, and never under
    /// the legible size where the text was at least that large.
    /// </summary>
    public static int FitPixels(float size, int px, float widest, float boxWidth)
    {
        float floor = size >= UiText.LegiblePixels ? MathF.Max(size * SmallestFit, UiText.LegiblePixels) : size * SmallestFit;
        return Math.Min(px, FontCache.PixelSize(MathF.Max(floor, px * boxWidth / widest)));
    }

    private float Spacing(int px) => _fonts.HasTrueType ? 0f : MathF.Max(1f, px / 10f);

    /// <summary>How far the next line starts below this one; an empty line (its terminating zero only) takes half a step.</summary>
    private static float Step(byte[] line, float lineStep) => line.Length <= 1 ? MathF.Round(lineStep / 2f) : lineStep;

    private static float Widest(Font font, byte[][] lines, int px, float spacing)
    {
        float widest = 0;
        foreach (var line in lines) widest = MathF.Max(widest, Measure(font, line, px, spacing));
        return widest;
    }

    private static unsafe float Measure(Font font, byte[] line, int px, float spacing)
    {
        if (line.Length <= 1) return 0;
        fixed (byte* p = line) return MeasureTextEx(font, (sbyte*)p, px, spacing).X;
    }

    private static unsafe void DrawLine(Font font, byte[] line, Vector2 at, int px, float spacing, Color color)
    {
        if (line.Length <= 1) return;
        fixed (byte* p = line) DrawTextEx(font, (sbyte*)p, at, px, spacing, color);
    }

    /// <summary>The text broken at spaces into lines that fit the width, cached per text, size and width.</summary>
    private byte[][] Wrapped(string text, Font font, int px, float spacing, float width)
    {
        string key = string.Concat(text, "\u0000", px.ToString(System.Globalization.CultureInfo.InvariantCulture), "/",
            ((int)width).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_lines.TryGetValue(key, out var cached)) return cached;
        var wrapped = new List<string>();
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(font, Zero(candidate), px, spacing) > width)
                {
                    wrapped.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            wrapped.Add(line.ToString());
        }
        var lines = Lines(string.Join('\n', wrapped));
        if (_lines.Count >= MaxCachedTexts) _lines.Clear();
        _lines[key] = lines;
        return lines;
    }

    private static byte[] Zero(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    /// <summary>The text's lines as zero-terminated UTF-8, cached so unchanged texts cost no allocation.</summary>
    private byte[][] Lines(string text)
    {
        if (_lines.TryGetValue(text, out var cached)) return cached;
        if (_lines.Count >= MaxCachedTexts) _lines.Clear();
        var parts = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        var lines = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            int n = Encoding.UTF8.GetByteCount(parts[i]);
            var bytes = new byte[n + 1];
            Encoding.UTF8.GetBytes(parts[i], bytes);
            lines[i] = bytes;
        }
        _lines[text] = lines;
        return lines;
    }
}
