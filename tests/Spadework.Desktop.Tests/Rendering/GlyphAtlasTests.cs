/*
 * Checks the packing of glyph images into one atlas by its results, not by fixed coordinates. Each
 * set of sizes goes through GlyphAtlas.Pack, and the returned positions are turned back into
 * padded boxes that must lie inside the atlas, stay apart and waste little space. A second test
 * asks that equal input gives equal positions.
 */
using Spadework.Desktop.Rendering;

namespace Spadework.Desktop.Tests.Rendering;

public sealed class GlyphAtlasTests
{
    /// <summary>
    /// Sizes are flattened as width, height, width, height, so each array needs an even length; the
    /// second value is the padding.
    /// </summary>
    public static TheoryData<int[], int> Sets => new()
    {
        // Widths and heights alternate: a text face's ASCII at about 28 px, a single glyph, a mixed set with empty images.
        { Enumerable.Range(0, 95).SelectMany(i => new[] { 8 + i % 17, 14 + i % 13 }).ToArray(), 4 },
        { new[] { 40, 52 }, 4 },
        { new[] { 0, 0, 30, 60, 5, 5, 0, 0, 61, 2, 12, 70 }, 4 },
        { new[] { 3, 9, 3, 9, 3, 9 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_keeps_its_padding_to_itself_inside_an_atlas_little_larger_than_the_glyphs(int[] flat, int padding)
    {
        var glyphs = new (int Width, int Height)[flat.Length / 2];
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = (flat[2 * i], flat[2 * i + 1]);

        var layout = GlyphAtlas.Pack(glyphs, padding);

        var boxes = new List<(int X0, int Y0, int X1, int Y1)>();
        // Padding counts as glyph area: one 40 x 52 glyph with padding 4 takes 48 x 60 = 2880
        // pixels, so its atlas may have up to 5760.
        long area = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var (x, y) = layout.Positions[i];
            // A position is the corner of the image itself, so the padding reaches out from it on
            // all four sides.
            var box = (x - padding, y - padding, x + glyphs[i].Width + padding, y + glyphs[i].Height + padding);
            Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item3 <= layout.Width && box.Item4 <= layout.Height, $"glyph {i} at {box} is outside {layout.Width} x {layout.Height}");
            boxes.Add(box);
            area += (long)(box.Item3 - box.Item1) * (box.Item4 - box.Item2);
        }
        for (int a = 0; a < boxes.Count; a++)
            for (int b = a + 1; b < boxes.Count; b++)
            {
                var (p, q) = (boxes[a], boxes[b]);
                // A box without area cannot share pixels. The right and bottom edges are
                // exclusive, so boxes that merely touch pass.
                bool empty = p.X1 == p.X0 || q.X1 == q.X0 || p.Y1 == p.Y0 || q.Y1 == q.Y0;
                Assert.True(empty || p.X1 <= q.X0 || q.X1 <= p.X0 || p.Y1 <= q.Y0 || q.Y1 <= p.Y0, $"glyphs {a} and {b} share pixels");
            }
        // A power-of-two atlas may be up to four times the glyphs' area; this one stays well under two.
        Assert.True(layout.Width * (long)layout.Height <= Math.Max(2 * area, 64), $"{layout.Width} x {layout.Height} for {area} pixels of glyphs");
    }

    [Fact]
    public void The_same_glyphs_are_laid_out_the_same_way_every_time()
    {
        var glyphs = new (int, int)[] { (10, 20), (12, 20), (8, 25), (30, 5) };
        Assert.Equal(GlyphAtlas.Pack(glyphs, 4).Positions, GlyphAtlas.Pack(glyphs, 4).Positions);
    }
}
