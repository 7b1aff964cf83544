using System.Numerics;
using Spadework.Engine.Graphics;

namespace Spadework.Desktop.Art;

/// <summary>
/// The game's icon, painted by code at any size: a felt tile with two cards, a navy back behind and a face
/// with a large spade in front. The smallest sizes keep only the face, upright, so the spade stays readable.
/// RGBA with straight alpha, rows top down; everything outside the tile is transparent.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes a desktop asks for: the window's title bar and task switcher, the launcher, the app grid.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// The sizes given to the window itself: the title bar, the task bar and the task switcher. The larger ones
    /// are files for the launcher; in the window they would only sit in the X server's memory.
    /// </summary>
    public static readonly IReadOnlyList<int> WindowSizes = [16, 24, 32, 48, 64, 128];

    /// <summary>The window's icons, painted side by side.</summary>
    public static (int Size, byte[] Rgba)[] PaintWindowIcons() => WindowSizes.Select(size => (size, Paint(size))).ToArray();

    /// <summary>At this size and below only the face card is drawn.</summary>
    public const int SimpleUpTo = 24;

    public const int MaxSize = 1024;

    private static readonly Color FeltCentre = Color.FromBytes(44, 128, 78);
    private static readonly Color FeltRim = Color.FromBytes(16, 74, 42);
    private static readonly Color FeltEdge = Color.FromBytes(10, 52, 30);
    private static readonly Color Shadow = Color.FromBytes(0, 0, 0, 90);

    // In units of the icon's side; y down.
    private const float TileHalf = 0.46f, TileRadius = 0.2f;
    private static readonly Vector2 CardHalf = new(0.2f, 0.28f);
    private const float CardRadius = 0.045f;

    public static byte[] Paint(int size)
    {
        if (size is < 1 or > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), size, $"An icon is 1 to {MaxSize} pixels.");
        var pixels = new byte[size * size * 4];
        bool simple = size <= SimpleUpTo;
        float pixel = 1f / size;
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) * pixel;
                var layers = new Layers();
                PaintTile(ref layers, p, pixel);
                if (simple)
                {
                    PaintFace(ref layers, p, pixel, new Vector2(0.5f, 0.5f), 0f, new Vector2(0.27f, 0.37f), 0.46f, fineLines: false);
                }
                else
                {
                    // Below 48 pixels a trim line or a shadow is mostly blur: those sizes get none.
                    PaintBack(ref layers, p, pixel, new Vector2(0.385f, 0.48f), -17f, fineLines: size >= 48);
                    PaintFace(ref layers, p, pixel, new Vector2(0.585f, 0.52f), 12f, CardHalf, 0.3f, fineLines: size >= 48);
                }
                layers.Store(pixels, (y * size + x) * 4);
            }
        });
        return pixels;
    }

    private static void PaintTile(ref Layers layers, Vector2 p, float pixel)
    {
        var centre = new Vector2(0.5f, 0.5f);
        float d = ShapeDistance.RoundedBox(p, centre, new Vector2(TileHalf), TileRadius);
        // Lit from the middle, as a table under a lamp.
        float t = Math.Clamp(Vector2.Distance(p, new Vector2(0.5f, 0.42f)) / 0.62f, 0f, 1f);
        layers.Over(Lerp(FeltCentre, FeltRim, t), Cover(d, pixel));
        float rim = MathF.Max(0.018f, 1.2f * pixel);
        layers.Over(FeltEdge, Cover(d, pixel) - Cover(d + rim, pixel));
    }

    private static void PaintBack(ref Layers layers, Vector2 p, float pixel, Vector2 centre, float degrees, bool fineLines)
    {
        var q = Local(p, centre, degrees);
        float card = ShapeDistance.RoundedBox(q, Vector2.Zero, CardHalf, CardRadius);
        layers.Over(CardPalette.Paper, Cover(card, pixel));
        float border = MathF.Max(0.022f, 1.5f * pixel);
        float field = ShapeDistance.RoundedBox(q, Vector2.Zero, CardHalf - new Vector2(border), CardRadius * 0.7f);
        layers.Over(CardPalette.BackField, Cover(field, pixel));
        if (!fineLines) return;
        float trim = MathF.Abs(field + 0.025f) - MathF.Max(0.006f, 0.5f * pixel);
        layers.Over(CardPalette.BackTrim, Cover(trim, pixel));
    }

    private static void PaintFace(ref Layers layers, Vector2 p, float pixel, Vector2 centre, float degrees, Vector2 half, float spadeHeight, bool fineLines)
    {
        var q = Local(p, centre, degrees);
        if (fineLines)
        {
            // A soft shadow to the lower right lifts the face off the back.
            float shadow = ShapeDistance.RoundedBox(q, new Vector2(0.012f, 0.02f), half, CardRadius);
            layers.Over(Shadow, Math.Clamp(0.5f - shadow / 0.03f, 0f, 1f));
        }
        float card = ShapeDistance.RoundedBox(q, Vector2.Zero, half, CardRadius);
        layers.Over(CardPalette.Paper, Cover(card, pixel));
        float edge = MathF.Max(0.006f, 0.6f * pixel);
        layers.Over(CardPalette.Edge, Cover(card, pixel) - Cover(card + edge, pixel));
        layers.Over(CardPalette.Ink, Cover(SuitDistance(SuitShapes.Spade, q - new Vector2(0f, 0.01f), spadeHeight), pixel));
    }

    /// <summary>Distance to a suit symbol <paramref name="height"/> units tall centred on the origin.</summary>
    private static float SuitDistance(int suit, Vector2 q, float height) => SuitShapes.Distance(suit, q / height) * height;

    /// <summary>The point in a shape's own frame: moved to its centre and turned back by its angle.</summary>
    private static Vector2 Local(Vector2 p, Vector2 centre, float degrees)
    {
        float a = -degrees * MathF.PI / 180f;
        var d = p - centre;
        return new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
    }

    /// <summary>Coverage of a pixel by a shape whose distance is in icon units.</summary>
    private static float Cover(float distance, float pixel) => CoverageMask.EdgeCoverage(distance / pixel);

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>One pixel's colour built up layer over layer, premultiplied.</summary>
    private struct Layers
    {
        private float _r, _g, _b, _a;

        public void Over(Color colour, float coverage)
        {
            float k = Math.Clamp(coverage, 0f, 1f) * colour.A;
            if (k <= 0f) return;
            _r = colour.R * k + _r * (1f - k);
            _g = colour.G * k + _g * (1f - k);
            _b = colour.B * k + _b * (1f - k);
            _a = k + _a * (1f - k);
        }

        public readonly void Store(byte[] rgba, int at)
        {
            if (_a <= 0f) return;
            rgba[at] = ToByte(_r / _a);
            rgba[at + 1] = ToByte(_g / _a);
            rgba[at + 2] = ToByte(_b / _a);
            rgba[at + 3] = ToByte(_a);
        }

        private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
    }
}
