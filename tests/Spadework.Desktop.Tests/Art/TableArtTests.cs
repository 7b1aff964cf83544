using Spadework.Desktop.Art;
using Spadework.SceneSetup;

namespace Spadework.Desktop.Tests.Art;

public sealed class TableArtTests
{
    [Fact]
    public void Every_back_and_felt_the_settings_name_is_painted_and_each_looks_different()
    {
        Assert.Equal(BackDesigns.Count, TableLooks.BackNames.Count);
        Assert.Equal(TableLooks.FeltNames.Count, FeltColours.Count);

        var backs = Enumerable.Range(0, BackDesigns.Count).Select(BackDesigns.Paint).ToList();
        var felts = Enumerable.Range(0, FeltColours.Count).Select(c => FeltArt.Paint(c)).ToList();
        foreach (var back in backs) Assert.Equal(CardArt.Width * CardArt.Height * 4, back.Length);
        for (int i = 0; i < backs.Count; i++)
            for (int j = i + 1; j < backs.Count; j++)
            {
                Assert.True(MeanDifference(backs[i], backs[j]) > 20, $"backs {i} and {j} look alike");
                if (j < felts.Count) Assert.True(MeanDifference(felts[i], felts[j]) > 10, $"felts {i} and {j} look alike");
            }
        // A number this version does not have paints the first design.
        Assert.Equal(backs[0], BackDesigns.Paint(BackDesigns.Count));
        Assert.Equal(felts[0], FeltArt.Paint(-1));
    }

    [Fact]
    public void Large_cards_keep_the_art_taller_and_the_back_keeps_its_design_when_resized()
    {
        var art = new TableArt(screenHeight: 800);
        Assert.Equal(CardArt.HeightFor(800), art.Back.Texture.Height);
        art.SetBack(2);
        art.KeepCardsFor(0.3f);
        Assert.Equal(CardArt.HeightFor(800, 0.3f), art.Back.Texture.Height);
        Assert.All(art.Faces, f => Assert.Equal(art.Back.Texture.Height, f.Texture.Height));
        var expected = new Spadework.Engine.Graphics.Sprite("b", new Spadework.Engine.Graphics.Texture(1, 1, new byte[4], "b"));
        CardArt.RepaintBack(expected, 2, art.Back.Texture.Height);
        Assert.Equal(expected.Texture.Pixels, art.Back.Texture.Pixels);
    }

    private static double MeanDifference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return (double)sum / a.Length;
    }
}
