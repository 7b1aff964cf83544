using Spadework.Desktop.Rendering;

namespace Spadework.Desktop.Tests.Rendering;

public sealed class TextFitTests
{
    [Theory]
    [InlineData(20f, 20, 100f, 200f, 20)]   // fits: as it is
    [InlineData(20f, 20, 200f, 150f, 15)]   // too wide: smaller, in proportion
    [InlineData(20f, 20, 400f, 100f, 12)]   // far too wide: no smaller than 0.6 of the size
    [InlineData(13f, 13, 400f, 100f, 11)]   // but never under the legible 11 px
    [InlineData(9f, 9, 400f, 100f, 6)]      // a text already under it keeps 0.6 of its size
    public void A_line_too_wide_for_its_box_is_drawn_smaller_but_not_under_the_legible_size(float size, int px, float widest, float box, int expected)
    {
        Assert.Equal(expected, TextDrawer.FitPixels(size, px, widest, box));
    }
}
