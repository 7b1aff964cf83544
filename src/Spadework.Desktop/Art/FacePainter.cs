using System.Numerics;
using System.Runtime.CompilerServices;
using Spadework.Engine.Graphics;

namespace Spadework.Desktop.Art;

/// <summary>
/// Paints card faces. In the user's fanned hand only the left strip of each card shows, so the corner
/// index (rank over a small pip) is large; the centre carries one big symbol, or a framed panel for court cards.
/// </summary>
internal static class FacePainter
{
    private const int W = CardArt.Width, H = CardArt.Height;
    private const float IndexCentreX = 27f, IndexTop = 10f, RankHeight = 44f, PipGap = 6f, PipHeight = 24f;
    private const float CentreSymbolHeight = 96f, AceSymbolHeight = 132f;
    private const float PanelLeft = 54f, PanelTop = 22f;
    private const float CourtLetterHeight = 84f, CourtSymbolHeight = 40f, CourtSymbolGap = 14f;

    private static readonly PixelCanvas BlankFace = CardBlank.Paint();

    // Stencils are shared by all cards; indexes are [value] or [suit].
    private static readonly CoverageMask[] RankMasks = BuildRankMasks();
    private static readonly CoverageMask[] PipMasks = BuildSuitMasks(PipHeight);
    private static readonly CoverageMask[] CentreMasks = BuildSuitMasks(CentreSymbolHeight);
    private static readonly CoverageMask[] AceMasks = BuildSuitMasks(AceSymbolHeight);
    private static readonly CoverageMask[] CourtSymbolMasks = BuildSuitMasks(CourtSymbolHeight);
    private static readonly CoverageMask[] CourtLetterMasks = BuildCourtLetters();
    private static readonly CoverageMask CornerLozenge = SuitShapes.Rasterize(SuitShapes.Diamond, 9f);
    private static readonly PixelCanvas[] CourtBases = [PaintCourtBase(0, false), PaintCourtBase(1, false), PaintCourtBase(2, false), PaintCourtBase(3, false)];
    private static readonly Lazy<PixelCanvas[]> FourColourCourtBases = new(() => [PaintCourtBase(0, true), PaintCourtBase(1, true), PaintCourtBase(2, true), PaintCourtBase(3, true)]);

    public static byte[] Paint(int suit, int value, bool fourColour = false)
    {
        var canvas = new PixelCanvas(W, H);
        PaintInto(canvas, suit, value, fourColour);
        return canvas.Pixels;
    }

    /// <summary>
    /// A face at the size it is kept at: painted at full size on a canvas used again and again (a face painted
    /// during play leaves no full-size scratch behind for the collector), then shrunk.
    /// </summary>
    public static byte[] PaintKept(int suit, int value, bool fourColour, int width, int height)
    {
        PixelCanvas? canvas;
        lock (Spare) canvas = Spare.Count > 0 ? Spare.Pop() : null;
        canvas ??= new PixelCanvas(W, H);
        try
        {
            PaintInto(canvas, suit, value, fourColour);
            return PixelScaler.Shrink(canvas.Pixels, W, H, width, height);
        }
        finally
        {
            lock (Spare)
                if (Spare.Count < SpareCanvases) Spare.Push(canvas);
        }
    }

    // Canvases kept for the next painting: two, enough for the frame loop and one worker painting at once.
    private const int SpareCanvases = 2;
    private static readonly Stack<PixelCanvas> Spare = new();

    private static void PaintInto(PixelCanvas canvas, int suit, int value, bool fourColour)
    {
        var bases = fourColour ? FourColourCourtBases.Value : CourtBases;
        canvas.CopyFrom(value is >= 11 and <= 13 ? bases[suit] : BlankFace);
        var ink = CardPalette.SuitColour(suit, fourColour);
        PaintIndex(canvas, suit, value, ink, halfTurn: false);
        PaintIndex(canvas, suit, value, ink, halfTurn: true);

        if (value is >= 11 and <= 13) PaintCourt(canvas, suit, value, ink);
        else if (value == 14) PaintAce(canvas, suit, ink);
        else canvas.StampCentred(CentreMasks[suit], W / 2f, H / 2f, ink);
    }

    public static string RankText(int value) => value switch
    {
        11 => "J",
        12 => "Q",
        13 => "K",
        14 => "A",
        _ => value.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static void PaintIndex(PixelCanvas canvas, int suit, int value, Color ink, bool halfTurn)
    {
        var rank = RankMasks[value];
        var pip = PipMasks[suit];
        float rankCentreY = IndexTop + RankHeight / 2f;
        float pipCentreY = IndexTop + RankHeight + PipGap + pip.Height / 2f;
        if (halfTurn)
        {
            canvas.StampCentred(rank, W - IndexCentreX, H - rankCentreY, ink, halfTurn: true);
            canvas.StampCentred(pip, W - IndexCentreX, H - pipCentreY, ink, halfTurn: true);
        }
        else
        {
            canvas.StampCentred(rank, IndexCentreX, rankCentreY, ink);
            canvas.StampCentred(pip, IndexCentreX, pipCentreY, ink);
        }
    }

    private static void PaintAce(PixelCanvas canvas, int suit, Color ink)
    {
        var centre = new Vector2(W / 2f, H / 2f);
        var bounds = (W / 2 - 90, H / 2 - 90, W / 2 + 90, H / 2 + 90);
        canvas.Outline(RingDistance, 1.5f, 0f, ink.WithAlpha(0.35f), bounds);
        canvas.Outline(RingDistance, 0.8f, -4f, CardPalette.Gold, bounds);
        canvas.StampCentred(AceMasks[suit], centre.X, centre.Y, ink);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float RingDistance(Vector2 p) => ShapeDistance.Circle(p, new Vector2(W / 2f, H / 2f), 80f);

    private static void PaintCourt(PixelCanvas canvas, int suit, int value, Color ink)
    {
        // Double-ended like a real court card: the letter in the middle, the suit above and, turned, below.
        float symbolOffset = CourtLetterHeight / 2f + CourtSymbolGap + CourtSymbolMasks[suit].Height / 2f;
        canvas.StampCentred(CourtLetterMasks[value], W / 2f, H / 2f, ink);
        canvas.StampCentred(CourtSymbolMasks[suit], W / 2f, H / 2f - symbolOffset, ink);
        canvas.StampCentred(CourtSymbolMasks[suit], W / 2f, H / 2f + symbolOffset, ink, halfTurn: true);
    }

    /// <summary>The blank face with the framed, tinted panel that every court card of the suit shares.</summary>
    private static PixelCanvas PaintCourtBase(int suit, bool fourColour)
    {
        var canvas = BlankFace.Clone();
        var ink = CardPalette.SuitColour(suit, fourColour);
        var bounds = ((int)PanelLeft - 2, (int)PanelTop - 2, W - (int)PanelLeft + 2, H - (int)PanelTop + 2);

        canvas.Fill(PanelDistance, CardPalette.PanelColour(suit, fourColour), bounds);
        canvas.Outline(PanelDistance, 2f, 1f, ink, bounds);
        canvas.Outline(PanelDistance, 1f, 5.5f, CardPalette.Gold, bounds);

        // Small gold lozenges in the frame's corners.
        foreach (var (cx, cy) in new[] { (PanelLeft + 14f, PanelTop + 14f), (W - PanelLeft - 14f, PanelTop + 14f),
                                         (PanelLeft + 14f, H - PanelTop - 14f), (W - PanelLeft - 14f, H - PanelTop - 14f) })
            canvas.StampCentred(CornerLozenge, cx, cy, CardPalette.Gold);
        return canvas;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float PanelDistance(Vector2 p) =>
        ShapeDistance.RoundedBox(p, new Vector2(W / 2f, H / 2f), new Vector2(W / 2f - PanelLeft, H / 2f - PanelTop), 6f);

    private static CoverageMask[] BuildRankMasks()
    {
        var masks = new CoverageMask[15];
        for (int value = 2; value <= 14; value++)
        {
            string text = RankText(value);
            masks[value] = StrokeFont.Rasterize(text, RankHeight, 0.15f, text.Length > 1 ? 0.82f : 1f);
        }
        return masks;
    }

    private static CoverageMask[] BuildCourtLetters()
    {
        var masks = new CoverageMask[14];
        for (int value = 11; value <= 13; value++) masks[value] = StrokeFont.Rasterize(RankText(value), CourtLetterHeight, 0.13f);
        return masks;
    }

    private static CoverageMask[] BuildSuitMasks(float height) =>
        [SuitShapes.Rasterize(0, height), SuitShapes.Rasterize(1, height), SuitShapes.Rasterize(2, height), SuitShapes.Rasterize(3, height)];
}
