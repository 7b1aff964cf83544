namespace Spadework.Desktop.Rendering;

/// <summary>
/// Lays glyph images out in one atlas with no more room than they need: rows of glyphs, tallest first, in an
/// atlas about as wide as it is tall and of any size (not rounded up to a power of two). Every glyph keeps
/// <c>padding</c> empty pixels on each side that no other glyph uses, because text is drawn from the glyph's box
/// grown by the padding.
/// </summary>
public static class GlyphAtlas
{
    /// <summary>Where each glyph's image goes (its top-left corner, inside its padding) and the atlas's size.</summary>
    public readonly record struct Layout(int Width, int Height, (int X, int Y)[] Positions);

    public static Layout Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        long area = 0;
        int widest = 1;
        for (int i = 0; i < glyphs.Length; i++)
        {
            int w = Math.Max(0, glyphs[i].Width) + 2 * padding, h = Math.Max(0, glyphs[i].Height) + 2 * padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        // Rows leave some room at their ends: a little over the square root of the area keeps the atlas square-ish.
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area) * 1.05));
        width = (width + 3) & ~3;

        var order = new int[glyphs.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new int[glyphs.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = glyphs[i].Height;
        // Tallest first, and in their given order among equals, so a layout is the same every time.
        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));

        var positions = new (int X, int Y)[glyphs.Length];
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            int w = Math.Max(0, glyphs[i].Width) + 2 * padding, h = Math.Max(0, glyphs[i].Height) + 2 * padding;
            if (x + w > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            positions[i] = (x + padding, y + padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return new Layout(width, Math.Max(1, y + rowHeight), positions);
    }
}
