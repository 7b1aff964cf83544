using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spadework.Desktop.Art;

/// <summary>
/// A small stroked font for the card ranks (digits, J, Q, K, A), drawn as round-capped lines and arcs,
/// so the deck can be painted without any font file. Glyph units: one unit is the glyph height, y down.
/// </summary>
internal static class StrokeFont
{
    private const float Top = 0.08f, Bottom = 0.92f, Middle = 0.5f;
    private const float LetterGap = 0.05f;

    private sealed record Glyph(float Advance, Vector2[][] Strokes);

    private static readonly Dictionary<char, Glyph> Glyphs = BuildGlyphs();

    /// <summary>
    /// Rasterises <paramref name="text"/> with ink <paramref name="heightPx"/> pixels tall (caps included).
    /// <paramref name="strokeWidth"/> is in glyph heights; <paramref name="squeeze"/> narrows the text horizontally.
    /// </summary>
    public static CoverageMask Rasterize(string text, float heightPx, float strokeWidth, float squeeze = 1f)
    {
        var segments = new List<(Vector2 A, Vector2 B)>();
        float penX = 0f;
        foreach (char c in text)
        {
            if (!Glyphs.TryGetValue(c, out var glyph)) throw new ArgumentException($"No stroke glyph for '{c}'.", nameof(text));
            foreach (var stroke in glyph.Strokes)
                for (int i = 0; i + 1 < stroke.Length; i++)
                    segments.Add((Place(stroke[i], penX, squeeze), Place(stroke[i + 1], penX, squeeze)));
            penX += (glyph.Advance + LetterGap) * squeeze;
        }

        // Centre lines run from Top to Bottom; the caps reach half a stroke beyond them.
        float inkHeight = Bottom - Top + strokeWidth;
        float scale = heightPx / inkHeight;
        var offset = new Vector2(strokeWidth / 2f, Top - strokeWidth / 2f);
        int width = (int)MathF.Ceiling((penX + strokeWidth) * scale) + 4;
        int height = (int)MathF.Ceiling(heightPx) + 4;
        float halfStroke = strokeWidth / 2f * scale;
        var ends = new Vector2[segments.Count * 2];
        for (int i = 0; i < segments.Count; i++)
        {
            ends[2 * i] = (segments[i].A - offset) * scale + new Vector2(2f);
            ends[2 * i + 1] = (segments[i].B - offset) * scale + new Vector2(2f);
        }
        return CoverageMask.FromDistance(width, height, p => NearestSegment(p, ends) - halfStroke).Cropped();
    }

    /// <summary>Distance to the nearest of the segments stored as pairs of end points.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float NearestSegment(Vector2 p, Vector2[] ends)
    {
        float nearest = float.MaxValue;
        for (int i = 0; i + 1 < ends.Length; i += 2) nearest = MathF.Min(nearest, ShapeDistance.Segment(p, ends[i], ends[i + 1]));
        return nearest;
    }

    private static Vector2 Place(Vector2 v, float penX, float squeeze) => new(penX + v.X * squeeze, v.Y);

    private static Dictionary<char, Glyph> BuildGlyphs()
    {
        const float w = 0.6f, l = 0.08f, r = w - 0.08f, m = w / 2f;
        var glyphs = new Dictionary<char, Glyph>
        {
            ['0'] = new(w, [Arc(m, Middle, m - l, Middle - Top, 0, 360)]),
            ['1'] = new(0.36f, [Line((0.08f, 0.25f), (0.24f, Top), (0.24f, Bottom))]),
            ['2'] = new(w, [Join(Arc(m, 0.29f, m - l, 0.21f, 195, 385), Line((l, Bottom), (r + 0.02f, Bottom)))]),
            ['3'] = new(w, [Arc(m, 0.28f, m - l - 0.02f, 0.2f, 200, 450), Arc(m, 0.7f, m - l, 0.22f, 270, 520)]),
            ['4'] = new(w, [Line((r - 0.08f, Bottom), (r - 0.08f, Top), (l, 0.66f), (r + 0.03f, 0.66f))]),
            ['5'] = new(w, [Join(Line((r, Top), (l + 0.03f, Top), (l, 0.47f)), Arc(m, 0.66f, m - l, 0.26f, 220, 505))]),
            ['6'] = new(w, [Arc(m, 0.66f, m - l, 0.26f, 0, 360), Arc(m + 0.02f, 0.66f, m - l + 0.02f, 0.66f - Top, 180, 295)]),
            ['7'] = new(w, [Line((l, Top), (r, Top), (m - 0.04f, Bottom))]),
            ['8'] = new(w, [Arc(m, 0.28f, m - l - 0.03f, 0.2f, 0, 360), Arc(m, 0.69f, m - l, 0.23f, 0, 360)]),
            ['J'] = new(0.52f, [Join(Line((0.16f, Top), (0.42f, Top), (0.42f, 0.66f)), Arc(0.25f, 0.66f, 0.17f, 0.26f, 0, 165))]),
            ['Q'] = new(0.74f, [Arc(0.37f, Middle, 0.29f, Middle - Top, 0, 360), Line((0.42f, 0.66f), (0.68f, Bottom + 0.02f))]),
            ['K'] = new(0.62f, [Line((l, Top), (l, Bottom)), Line((0.54f, Top), (l + 0.02f, 0.6f)), Line((0.25f, 0.45f), (0.56f, Bottom))]),
            ['A'] = new(0.7f, [Line((l, Bottom), (0.35f, Top), (0.62f, Bottom)), Line((0.19f, 0.64f), (0.51f, 0.64f))]),
        };
        // A 9 is a 6 turned half a turn.
        var six = glyphs['6'].Strokes;
        var nine = new Vector2[six.Length][];
        for (int s = 0; s < six.Length; s++)
        {
            nine[s] = new Vector2[six[s].Length];
            for (int i = 0; i < six[s].Length; i++) nine[s][i] = new Vector2(w - six[s][i].X, 1f - six[s][i].Y);
        }
        glyphs['9'] = new(w, nine);
        return glyphs;
    }

    private static Vector2[] Line(params (float X, float Y)[] points)
    {
        var line = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) line[i] = new Vector2(points[i].X, points[i].Y);
        return line;
    }

    private static Vector2[] Join(Vector2[] first, Vector2[] second) => [.. first, .. second];

    /// <summary>An elliptical arc; angles in degrees, 0 pointing right and 90 pointing down.</summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees)
    {
        int steps = Math.Max(8, (int)(MathF.Abs(toDegrees - fromDegrees) / 7.5f));
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            points[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return points;
    }
}
