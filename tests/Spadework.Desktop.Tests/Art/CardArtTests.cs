/*
 * Checks the painted card deck by reading raw RGBA pixels rather than comparing with stored
 * pictures. Most tests share one lazily painted set of 52 faces, indexed in deck order, and sample
 * it through Pixel and Luminance to judge ink colour, transparent corners, soft edges and the size
 * of the corner rank. Others paint afresh, to check that painting is repeatable and that no two
 * cards look alike. The last test lays the deck out with ContactSheet and can write it to a PNG
 * for viewing by eye.
 */
using System.Diagnostics;
using Spadework.Desktop.Art;
using Xunit.Abstractions;

namespace Spadework.Desktop.Tests.Art;

public class CardArtTests(ITestOutputHelper output)
{
    private const int W = CardArt.Width, H = CardArt.Height;
    /// <summary>
    /// Paper and the two inks as solid colours; the edge test measures blended pixels against the
    /// straight line between paper and ink.
    /// </summary>
    private static readonly (int R, int G, int B) Paper = (252, 251, 247);
    private static readonly (int R, int G, int B) Red = (200, 16, 46);
    private static readonly (int R, int G, int B) Ink = (24, 26, 30);

    /// <summary>
    /// Index k stands for suit k / 13 and value k % 13 + 2, so k = 25 is suit 1, value 14. The set
    /// is painted once, on first use, and shared between tests, so no test may write into these
    /// arrays.
    /// </summary>
    private static readonly Lazy<byte[][]> Faces = new(() =>
        Enumerable.Range(0, 52).Select(k => CardArt.PaintFace(k / 13, k % 13 + 2)).ToArray());

    [Theory]
    [InlineData(0, 14, "Spade_14")]
    [InlineData(1, 2, "Heart_2")]
    [InlineData(2, 11, "Club_11")]
    [InlineData(3, 10, "Diamond_10")]
    public void FaceNamesJoinSuitAndValue(int suit, int value, string expected) =>
        Assert.Equal(expected, CardArt.FaceName(suit, value));

    /// <summary>
    /// Each case lies one step outside a limit: suits run from 0 to 3 and values from 2 to 14.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(4, 2)]
    [InlineData(0, 1)]
    [InlineData(0, 15)]
    public void OutOfRangeCardsAreRejected(int suit, int value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CardArt.FaceName(suit, value));
        Assert.Throws<ArgumentOutOfRangeException>(() => CardArt.PaintFace(suit, value));
    }

    [Fact]
    public void FaceSpritesComeInDeckOrderWithTheirOwnPixels()
    {
        // Asks for the full painting height, so that the sprites' pixels can be compared byte for
        // byte with PaintFace.
        var sprites = new CardFaces(CardArt.Height).Sprites;

        Assert.Equal(52, sprites.Count);
        for (int k = 0; k < 52; k++)
        {
            int suit = k / 13, value = k % 13 + 2;
            var sprite = sprites[k];
            Assert.Equal(CardArt.FaceName(suit, value), sprite.Name);
            Assert.Equal(sprite.Name, sprite.Texture.Name);
            Assert.Equal((W, H), (sprite.Texture.Width, sprite.Texture.Height));
            // Painted on demand on a canvas used again and again, yet identical to painting the card on its own.
            Assert.Null(sprite.Texture.Pixels);
            Assert.True(sprite.Texture.EnsurePixels());
            Assert.Equal(Faces.Value[k], sprite.Texture.Pixels);
        }
        Assert.Equal("Spade_2", sprites[0].Name);
        Assert.Equal("Heart_2", sprites[13].Name);
        Assert.Equal("Diamond_14", sprites[51].Name);
    }

    [Fact]
    public void BackSpriteIsNamedAndPainted()
    {
        var back = CardArt.CreateBackSprite();

        Assert.Equal("Card_Back", back.Name);
        Assert.Equal((W, H), (back.Texture.Width, back.Texture.Height));
        Assert.Equal(CardArt.PaintBack(), back.Texture.Pixels);
    }

    [Fact]
    public void CentreIsInkedInTheSuitColour()
    {
        // Failures are gathered instead of asserted one by one, so a single run names every card
        // that is wrong.
        var failures = new List<string>();
        for (int k = 0; k < 52; k++)
        {
            int suit = k / 13;
            bool red = suit is 1 or 3;
            int inkPixels = 0, inSuitColour = 0;
            for (int y = H / 2 - 40; y < H / 2 + 40; y++)
                for (int x = W / 2 - 30; x < W / 2 + 30; x++)
                {
                    var p = Pixel(Faces.Value[k], x, y);
                    // Anything this bright is taken for paper. The red ink has a luminance of
                    // about 74 and the paper about 251, so a limit of 120 keeps both inks and
                    // drops the background.
                    if (Luminance(p) >= 120) continue;
                    inkPixels++;
                    bool matches = red ? p.R > 150 && p.G < 70 && p.B < 100 : Math.Max(p.R, Math.Max(p.G, p.B)) < 70;
                    if (matches) inSuitColour++;
                }
            // The minimum of 400 ink pixels, out of 60 x 80 sampled, is needed because an empty
            // centre would otherwise pass with 0 of 0. The 5% allowance leaves room for dark edge
            // pixels already mixed with paper.
            if (inkPixels < 400 || inSuitColour < inkPixels * 0.95)
                failures.Add($"{CardArt.FaceName(suit, k % 13 + 2)}: {inSuitColour} of {inkPixels} ink pixels in suit colour");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void CardCornersAreTransparentWithSoftEdges()
    {
        foreach (var image in Faces.Value.Append(CardArt.PaintBack()))
        {
            Assert.Equal(0, Pixel(image, 0, 0).A);
            Assert.Equal(0, Pixel(image, W - 1, H - 1).A);
            Assert.Equal(255, Pixel(image, W / 2, H / 2).A);
            // The middle of the top row must be fully opaque, so the card fills its image right up
            // to the edge and only the corners are cut away.
            Assert.Equal(255, Pixel(image, W / 2, 0).A);

            // Counts pixels of in-between alpha in the top left corner. A hard-cut corner would
            // have none and look jagged.
            int partial = 0;
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                    if (Pixel(image, x, y).A is > 0 and < 255) partial++;
            Assert.True(partial >= 8, $"only {partial} partly transparent pixels round the corner");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SymbolAndRankEdgesBlendPaperIntoInk(int suit)
    {
        var ink = suit is 1 or 3 ? Red : Ink;
        foreach (int value in new[] { 2, 7, 10, 14 })
        {
            var image = CardArt.PaintFace(suit, value);
            int blended = 0, stray = 0;
            for (int y = 20; y < H - 20; y++)
                for (int x = 20; x < W - 20; x++)
                {
                    var p = Pixel(image, x, y);
                    // How far along the paper-to-ink line this pixel lies, judged by green.
                    float t = (Paper.G - p.G) / (float)(Paper.G - ink.G);
                    // Pixels close to pure paper or pure ink say little about blending and are
                    // skipped. For red ink, a green of 133 gives t = 118 / 235 = 0.50, so red
                    // should be near 226 and blue near 146; a pixel more than 12 away in either is
                    // not a mix of the two colours.
                    if (t is < 0.15f or > 0.85f) continue;
                    float expectedRed = Paper.R + (ink.R - Paper.R) * t, expectedBlue = Paper.B + (ink.B - Paper.B) * t;
                    if (Math.Abs(p.R - expectedRed) <= 12 && Math.Abs(p.B - expectedBlue) <= 12) blended++;
                    else if (value != 14) stray++; // the ace's faint ring is neither paper nor ink
                }
            Assert.True(blended > 150, $"{CardArt.FaceName(suit, value)}: only {blended} blended edge pixels");
            Assert.Equal(0, stray);
        }
    }

    [Fact]
    public void CornerRankIsLargeAndStaysInTheVisibleStrip()
    {
        // Fanned in the hand, only the left 30% of a card shows, so the corner index must read there.
        // Court cards' frames start just inside that strip, so look a little short of its edge.
        const int strip = W * 26 / 100;
        for (int k = 0; k < 52; k++)
        {
            int value = k % 13 + 2;
            // These start values are replaced by the first dark pixel. If there is none, bottom -
            // top + 1 comes out hugely negative and the height check fails, as it should.
            int top = int.MaxValue, bottom = -1, right = -1;
            for (int y = 0; y < 58; y++)
                for (int x = 0; x < strip; x++)
                    if (Luminance(Pixel(Faces.Value[k], x, y)) < 120)
                    {
                        top = Math.Min(top, y); bottom = Math.Max(bottom, y); right = Math.Max(right, x);
                    }
            string card = CardArt.FaceName(k / 13, value);
            Assert.True(bottom - top + 1 >= W * 0.2, $"{card}: rank only {bottom - top + 1} px tall");
            // Columns beyond the strip are not scanned, so a rank touching the last ones might run
            // on unseen; the margin of two rules that out.
            Assert.True(right < strip - 2, $"{card}: rank reaches x = {right}");
        }
    }

    [Fact]
    public void AllFacesDifferAndTheBackDiffersFromEveryFace()
    {
        var watch = Stopwatch.StartNew();
        // Paints all the cards anew instead of using the shared set, so the time reported covers
        // real painting. The time is only written out and never fails the test.
        var images = Enumerable.Range(0, 52).Select(k => CardArt.PaintFace(k / 13, k % 13 + 2)).Append(CardArt.PaintBack()).ToList();
        output.WriteLine($"Painted 53 cards one after another in {watch.Elapsed.TotalMilliseconds:F1} ms (the one-time stencil set-up counts only if no earlier test painted)");

        // Arrays are compared by reference in Distinct, which would count 53 even for identical
        // pictures; as Base64 strings they are compared by content.
        Assert.Equal(53, images.Select(Convert.ToBase64String).Distinct().Count());
        var back = images[52];
        foreach (var face in images.Take(52))
            Assert.True(MeanDifference(face, back) > 40, "the back looks too much like a face");
        var centre = Pixel(back, W / 2, H / 2 + 70);
        Assert.True(Luminance(centre) < 120, "the back's field should be dark");
    }

    [Fact]
    public void PaintingIsRepeatable()
    {
        Assert.Equal(CardArt.PaintFace(3, 12), CardArt.PaintFace(3, 12));
        Assert.Equal(CardArt.PaintBack(), CardArt.PaintBack());
    }

    [Fact]
    public void ContactSheetShowsEveryCardInPlace()
    {
        var images = Faces.Value.Append(CardArt.PaintBack()).ToList();
        var (sheet, width, height) = ContactSheet.Compose(images, W, H, 13);

        // The 53 images in 13 columns take five rows, the back standing alone in the last one.
        Assert.Equal((ContactSheet.Gap + 13 * (W + ContactSheet.Gap), ContactSheet.Gap + 5 * (H + ContactSheet.Gap)), (width, height));
        // Samples the first card, the ends of the second and fourth rows, and the back, where a
        // mistake in wrapping rows would show.
        foreach (int k in new[] { 0, 25, 51, 52 })
        {
            var (left, top) = ContactSheet.Origin(k, W, H, 13);
            var card = Pixel(images[k], W / 2, H / 2);
            int at = ((top + H / 2) * width + left + W / 2) * 4;
            // The card is opaque at its centre, so the sheet must hold its exact colour there with
            // no felt mixed in.
            Assert.Equal((card.R, card.G, card.B), (sheet[at], sheet[at + 1], sheet[at + 2]));
            int corner = (top * width + left) * 4; // transparent corner shows the felt
            Assert.Equal(ContactSheet.Felt[..3], sheet[corner..(corner + 3)]);
        }

        // Set SPADEWORK_ART_SHEET to a .png path to look at the deck.
        string? path = Environment.GetEnvironmentVariable("SPADEWORK_ART_SHEET");
        if (string.IsNullOrWhiteSpace(path)) return;
        ContactSheet.WritePng(path, sheet, width, height);
        output.WriteLine($"Wrote {path}");
    }

    private static (int R, int G, int B, int A) Pixel(byte[] image, int x, int y)
    {
        // Pixels lie row by row from the top left, four bytes each in the order R, G, B, A.
        int i = (y * W + x) * 4;
        return (image[i], image[i + 1], image[i + 2], image[i + 3]);
    }

    private static double Luminance((int R, int G, int B, int A) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;

    /// <summary>
    /// Averages over all bytes, alpha included. Both images must have the same length, since a's
    /// length drives the loop.
    /// </summary>
    private static double MeanDifference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return (double)sum / a.Length;
    }
}
