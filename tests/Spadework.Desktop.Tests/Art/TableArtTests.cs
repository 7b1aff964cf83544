using Spadework.Desktop.Art;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Hosting;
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
    public void The_felt_holds_no_pixels_until_it_is_drawn_and_is_then_painted_in_the_colour_last_chosen()
    {
        var art = new TableArt(windowHeight: 800);
        var felt = art.Felt.Texture;
        Assert.Null(felt.Pixels);
        Assert.True(felt.EnsurePixels());
        Assert.Equal(FeltArt.Paint(0), felt.Pixels);

        int version = felt.Version;
        art.SetFelt(2);
        Assert.Null(felt.Pixels);
        Assert.NotEqual(version, felt.Version);
        Assert.True(felt.EnsurePixels());
        Assert.Equal(FeltArt.Paint(2), felt.Pixels);
    }

    [Fact]
    public void Large_cards_keep_the_art_taller_and_the_back_keeps_its_design_when_resized()
    {
        var art = new TableArt(windowHeight: 800);
        Assert.Equal(CardArt.HeightFor(800), art.Back.Texture.Height);
        art.SetBack(2);
        art.KeepCardsFor(0.3f);
        Assert.Equal(CardArt.HeightFor(800, 0.3f), art.Back.Texture.Height);
        Assert.All(art.Faces, f => Assert.Equal(art.Back.Texture.Height, f.Texture.Height));
        var expected = new Spadework.Engine.Graphics.Sprite("b", new Spadework.Engine.Graphics.Texture(1, 1, new byte[4], "b"));
        CardArt.RepaintBack(expected, 2, art.Back.Texture.Height);
        Assert.Equal(expected.Texture.Pixels, art.Back.Texture.Pixels);
    }

    [Theory]
    [InlineData(160, 800, false)]   // the height it was painted for
    [InlineData(160, 1080, true)]   // taller window: cards would be drawn larger than their art
    [InlineData(160, 805, true)]    // even a pixel taller
    [InlineData(216, 1000, false)]  // a little smaller: kept
    [InlineData(216, 800, true)]    // much smaller: painted again, smaller
    [InlineData(56, 100, false)]    // tiny windows keep the smallest cards
    public void A_resize_paints_the_deck_again_only_when_the_cards_kept_do_not_suit_the_window(int kept, int windowHeight, bool repaint) =>
        Assert.Equal(repaint, TableArt.NeedsRepaint(kept, CardArt.HeightFor(windowHeight)));

    [Fact]
    public void Growing_the_window_paints_the_deck_on_a_worker_and_puts_it_in_place_on_the_frame_loop()
    {
        var engine = new GameEngine(new EngineOptions { Log = new CapturingLog() });
        var art = new TableArt(windowHeight: 800);
        Assert.Equal(160, art.CardHeight);
        var cards = art.Textures().Take(53).ToList();
        Assert.All(cards, t => Assert.Equal(160, t.Height));
        var versions = cards.Select(t => t.Version).ToList();
        var names = cards.Select(t => t.Name).ToList();
        // The ace of spades is held (as if on screen): it is painted again for the new size; the rest wait for a draw.
        Assert.True(art.Faces[12].Texture.EnsurePixels());
        int painted = 0;
        art.Painted += () => painted++;

        art.FitWindow(1080, engine.Dispatcher);
        // Another change while painting: taken up once that painting is in place.
        art.FitWindow(1200, engine.Dispatcher);
        Assert.True(SpinWait.SpinUntil(() =>
        {
            engine.Step(0.01f);
            return art.CardHeight == CardArt.HeightFor(1200);
        }, TimeSpan.FromSeconds(30)), $"the cards are {art.CardHeight} px tall, not {CardArt.HeightFor(1200)}");

        Assert.True(painted >= 1);
        Assert.Equal(cards, art.Textures().Take(53));
        Assert.Equal(names, art.Textures().Take(53).Select(t => t.Name));
        Assert.All(cards, t => Assert.Equal((CardArt.WidthFor(240), 240), (t.Width, t.Height)));
        Assert.All(cards.Zip(versions), p => Assert.True(p.First.Version > p.Second, p.First.Name + " kept its old pixels"));
        // The same painting, shrunk to the new size.
        Assert.Equal(CardArt.Kept(CardArt.PaintFace(0, 14), 240, "").Pixels, art.Faces[12].Texture.Pixels);
        Assert.Null(art.Faces[13].Texture.Pixels);
        Assert.True(art.Faces[13].Texture.EnsurePixels());
        Assert.Equal(CardArt.Kept(CardArt.PaintFace(1, 2), 240, "").Pixels, art.Faces[13].Texture.Pixels);
    }

    [Fact]
    public void Colours_and_a_back_chosen_while_the_deck_is_painted_for_a_new_size_end_up_at_the_new_size()
    {
        var engine = new GameEngine(new EngineOptions { Log = new CapturingLog() });
        var art = new TableArt(windowHeight: 800);
        var clubAce = art.Faces[2 * 13 + 12].Texture;
        Assert.True(clubAce.EnsurePixels());
        art.FitWindow(1080, engine.Dispatcher);
        art.SetFourColour(true);
        art.SetBack(1);
        int height = CardArt.HeightFor(1080);
        Assert.True(SpinWait.SpinUntil(() =>
        {
            engine.Step(0.01f);
            return art.CardHeight == height;
        }, TimeSpan.FromSeconds(30)));
        // Clubs are green in the four-colour deck; the back has the stripes.
        Assert.Equal(CardArt.Kept(CardArt.PaintFace(2, 14, fourColour: true), height, "").Pixels, clubAce.Pixels);
        Assert.Equal(CardArt.Kept(BackDesigns.Paint(1), height, "").Pixels, art.Back.Texture.Pixels);
        // A face not held then is painted in the look chosen last, at the size chosen last, when it is drawn.
        var heartKing = art.Faces[13 + 11].Texture;
        Assert.True(heartKing.EnsurePixels());
        Assert.Equal(CardArt.Kept(CardArt.PaintFace(1, 13, fourColour: true), height, "").Pixels, heartKing.Pixels);
    }

    private static double MeanDifference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return (double)sum / a.Length;
    }
}
