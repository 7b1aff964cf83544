using Spadework.Desktop.Art;
using Spadework.SceneSetup;

namespace Spadework.Desktop.Tests.Art;

public sealed class CardSizeForScreenTests
{
    [Theory]
    [InlineData(0, CardArt.Height)]          // screen unknown: full size
    [InlineData(100, CardArt.MinHeight)]     // tiny screens keep a readable minimum
    [InlineData(800, 160)]
    [InlineData(1024, 205)]
    [InlineData(4320, CardArt.Height)]       // never painted larger than the art is made
    public void Cards_are_kept_as_tall_as_the_screen_can_draw_them(int screenHeight, int expected)
    {
        Assert.Equal(expected, CardArt.HeightFor(screenHeight));
        Assert.True(expected >= Math.Min(CardArt.Height, screenHeight * CardTemplate.LargestScreenShare));
    }

    [Fact]
    public void Kept_cards_have_the_card_shape_and_the_art_of_the_full_size_painting()
    {
        var full = new CardFaces(CardArt.Height).Sprites[12].Texture;
        var kept = new CardFaces(140).Sprites[12].Texture;
        Assert.True(full.EnsurePixels() && kept.EnsurePixels());

        Assert.Equal((100, 140), (kept.Width, kept.Height));
        Assert.Equal(PixelScaler.Shrink(full.Pixels!, full.Width, full.Height, 100, 140), kept.Pixels);
        Assert.Equal((100, 140), (CardArt.CreateBackSprite(140).Texture.Width, CardArt.CreateBackSprite(140).Texture.Height));
    }

    [Fact]
    public void Shrinking_averages_areas_and_weighs_colour_by_alpha()
    {
        // 2 x 2 -> 1 x 1: opaque red, opaque blue, and two transparent pixels whose colour must not count.
        byte[] source =
        [
            255, 0, 0, 255, 0, 0, 255, 255,
            0, 255, 0, 0, 0, 255, 0, 0,
        ];
        Assert.Equal(new byte[] { 128, 0, 128, 128 }, PixelScaler.Shrink(source, 2, 2, 1, 1));

        // 3 -> 2 across: each target pixel covers one and a half source pixels.
        byte[] row = [0, 0, 0, 255, 90, 90, 90, 255, 180, 180, 180, 255];
        Assert.Equal(new byte[] { 30, 30, 30, 255, 150, 150, 150, 255 }, PixelScaler.Shrink(row, 3, 1, 2, 1));

        Assert.Throws<ArgumentOutOfRangeException>(() => PixelScaler.Shrink(row, 3, 1, 4, 1));
    }
}
