using Spadework.Desktop.Rendering;

namespace Spadework.Desktop.Tests.Rendering;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(200, 280, 9)]
    [InlineData(256, 1, 9)]
    public void Levels_go_down_to_one_pixel(int width, int height, int levels) => Assert.Equal(levels, MipChain.LevelCount(width, height));

    [Fact]
    public void A_smaller_level_weighs_colours_by_alpha_so_transparent_pixels_do_not_darken_the_edge()
    {
        // 2 x 2: one opaque red pixel, three fully transparent black ones.
        var pixels = new byte[] { 200, 16, 46, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        var chain = MipChain.Build(pixels, 2, 2);
        try
        {
            Assert.Equal(pixels, chain.AsSpan(0, 16).ToArray());
            // Level 1 (1 x 1): the colour stays red; the coverage is a quarter.
            Assert.Equal(new byte[] { 200, 16, 46, 64 }, chain.AsSpan(16, 4).ToArray());
        }
        finally
        {
            MipChain.Return(chain);
        }
    }

    [Fact]
    public void Odd_sizes_reuse_the_last_row_and_column()
    {
        // 3 x 1, fully opaque greys 30, 60, 90: level 1 is 1 x 1 from columns 0 and 1.
        var pixels = new byte[] { 30, 30, 30, 255, 60, 60, 60, 255, 90, 90, 90, 255 };
        var chain = MipChain.Build(pixels, 3, 1);
        try
        {
            Assert.Equal(new byte[] { 45, 45, 45, 255 }, chain.AsSpan(12, 4).ToArray());
        }
        finally
        {
            MipChain.Return(chain);
        }
    }
}

public sealed class MipmapChoiceTests
{
    [Theory]
    [InlineData(160f, 224f, false)]    // as painted
    [InlineData(81f, 113f, false)]     // just over half: plain filtering still reads every pixel
    [InlineData(79f, 224f, true)]      // under half across
    [InlineData(160f, 100f, true)]     // under half down
    [InlineData(-160f, 224f, false)]   // mirrored, full size
    [InlineData(-60f, -80f, true)]     // mirrored and small
    public void Smaller_levels_only_for_images_drawn_under_half_their_size(float drawnWidth, float drawnHeight, bool mipmaps) =>
        Assert.Equal(mipmaps, GpuTextures.NeedsMipmaps(160, 224, drawnWidth, drawnHeight));
}
