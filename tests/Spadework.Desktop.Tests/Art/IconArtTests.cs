/*
 * Checks the icon painter's raw RGBA output at every size it offers. The first theory samples
 * single pixels through At: transparent corners, green felt near the edge, and paper and ink
 * counts in the middle. The second compares each listed size with the largest icon shrunk to it,
 * and the last checks the window set's order and the refused sizes.
 */
using Spadework.Desktop.Art;

namespace Spadework.Desktop.Tests.Art;

public class IconArtTests
{
    private static (int R, int G, int B, int A) At(byte[] rgba, int size, int x, int y)
    {
        // Rows run one after another, four bytes to a pixel: at size 16, pixel (1, 2) starts at (2
        // * 16 + 1) * 4 = 132.
        int i = (y * size + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public static TheoryData<int> EverySize() => new(IconArt.Sizes);

    [Theory]
    [MemberData(nameof(EverySize))]
    public void Every_size_is_a_felt_tile_with_transparent_corners_and_a_card_with_a_dark_spade(int size)
    {
        var icon = IconArt.Paint(size);
        Assert.Equal(size * size * 4, icon.Length);
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(0, At(icon, size, x, y).A);

        // Just inside the tile's edge, halfway down: felt, opaque and green.
        var felt = At(icon, size, size / 2, size - 1 - Math.Max(1, size / 10));
        Assert.Equal(255, felt.A);
        Assert.True(felt.G > felt.R + 30 && felt.G > felt.B + 20, $"felt at {size}: {felt}");

        // Paper and the spade's ink are both there, in the face card's middle third.
        int paper = 0, ink = 0;
        for (int y = size / 3; y < size * 2 / 3; y++)
            for (int x = size / 3; x < size * 3 / 4; x++)
            {
                var p = At(icon, size, x, y);
                if (p.A == 255 && p.R > 235 && p.G > 235 && p.B > 230) paper++;
                if (p.A == 255 && p.R < 50 && p.G < 50 && p.B < 50) ink++;
            }
        Assert.True(paper > 0 && ink > 0, $"size {size}: {paper} paper and {ink} ink pixels");
    }

    [Theory]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    public void A_size_painted_on_its_own_looks_like_the_largest_one_shrunk_to_it(int size)
    {
        // Everything is drawn in units of the icon's side (lines keep a pixel or so at small sizes), so only edges differ, a little.
        int largest = IconArt.Sizes[^1];
        var shrunk = PixelScaler.Shrink(IconArt.Paint(largest), largest, largest, size, size);
        var painted = IconArt.Paint(size);
        double difference = 0;
        // Bytes widen to int before the subtraction, so a darker painted pixel gives a negative
        // difference, not a wrapped one.
        for (int i = 0; i < painted.Length; i++) difference += Math.Abs(painted[i] - shrunk[i]);
        double mean = difference / painted.Length;
        Assert.True(mean < 5, $"size {size}: mean difference {mean:F2} per channel");
    }

    [Fact]
    public void The_window_gets_the_small_sizes_in_order_and_out_of_range_sizes_are_refused()
    {
        var icons = IconArt.PaintWindowIcons();
        Assert.Equal(IconArt.WindowSizes, icons.Select(i => i.Size));
        Assert.All(icons, i => Assert.Equal(i.Size * i.Size * 4, i.Rgba.Length));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconArt.Paint(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconArt.Paint(IconArt.MaxSize + 1));
    }
}
