using System.Numerics;
using System.Runtime.CompilerServices;
using Spadework.Engine.Graphics;

namespace Spadework.Desktop.Art;

/// <summary>
/// The card backs a player can choose, painted by code at full size: 0 the navy lattice, 1 a crimson back of
/// fine diagonal stripes inside two gold frames, 2 a forest-green back of interlocking rings round a gold spade.
/// </summary>
public static class BackDesigns
{
    /// <summary>How many designs there are; a design number outside 0 to Count - 1 paints design 0.</summary>
    public const int Count = 3;

    private const int W = CardArt.Width, H = CardArt.Height;
    private const float Margin = 9f, FieldRadius = 8f;

    private static readonly Color Crimson = Color.FromBytes(136, 20, 36), CrimsonStripe = Color.FromBytes(176, 44, 58);
    private static readonly Color Forest = Color.FromBytes(18, 76, 48), ForestRing = Color.FromBytes(62, 132, 92);
    private static readonly Color Trim = Color.FromBytes(214, 184, 104);

    public static byte[] Paint(int design) => design switch
    {
        1 => Stripes(),
        2 => Rings(),
        _ => BackPainter.Paint(),
    };

    /// <summary>Crimson with diagonal stripes; a gold frame along the field's edge and a second one inset, and a plain oval at the middle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] Stripes()
    {
        var canvas = CardBlank.Paint();
        var centre = new Vector2(W / 2f, H / 2f);
        var fieldHalf = centre - new Vector2(Margin);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float field = ShapeDistance.RoundedBox(p, centre, fieldHalf, FieldRadius);
                float inField = CoverageMask.EdgeCoverage(field);
                if (inField <= 0f) continue;
                canvas.Blend(x, y, Crimson, inField);
                var q = p - centre;
                float oval = OvalDistance(q, 44f, 60f);
                float outsideOval = 1f - CoverageMask.EdgeCoverage(oval + 2f);
                // Stripes 8 px apart, 3 px wide, running up to the right.
                float t = (q.X - q.Y) * 0.70710677f;
                float stripe = MathF.Abs(t - 8f * MathF.Round(t / 8f));
                canvas.Blend(x, y, CrimsonStripe, CoverageMask.EdgeCoverage(stripe - 1.5f) * inField * outsideOval);
                canvas.Blend(x, y, Trim, CoverageMask.EdgeCoverage(MathF.Abs(field + 4f) - 1.2f));
                canvas.Blend(x, y, Trim, CoverageMask.EdgeCoverage(MathF.Abs(field + 12f) - 0.7f));
                canvas.Blend(x, y, Trim, CoverageMask.EdgeCoverage(MathF.Abs(oval) - 1.2f));
            }
        var heart = SuitShapes.Rasterize(SuitShapes.Heart, 40f);
        canvas.StampCentred(heart, centre.X, centre.Y, Trim);
        return canvas.Pixels;
    }

    /// <summary>Forest green with a grid of overlapping rings and a gold spade in a ringed disc at the middle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] Rings()
    {
        var canvas = CardBlank.Paint();
        var centre = new Vector2(W / 2f, H / 2f);
        var fieldHalf = centre - new Vector2(Margin);
        const float cell = 22f, ringRadius = 13f;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float field = ShapeDistance.RoundedBox(p, centre, fieldHalf, FieldRadius);
                float inField = CoverageMask.EdgeCoverage(field);
                if (inField <= 0f) continue;
                canvas.Blend(x, y, Forest, inField);
                var q = p - centre;
                float disc = q.Length() - 40f;
                float outsideDisc = 1f - CoverageMask.EdgeCoverage(disc + 2f);
                // Rings on a square grid centred on the card, each reaching into its neighbours.
                var nearest = new Vector2(cell * MathF.Round(q.X / cell), cell * MathF.Round(q.Y / cell));
                float ring = float.MaxValue;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        ring = MathF.Min(ring, MathF.Abs(Vector2.Distance(q, nearest + new Vector2(dx, dy) * cell) - ringRadius));
                canvas.Blend(x, y, ForestRing, CoverageMask.EdgeCoverage(ring - 0.9f) * inField * outsideDisc);
                canvas.Blend(x, y, Trim, CoverageMask.EdgeCoverage(MathF.Abs(field + 5f) - 1.0f));
                canvas.Blend(x, y, Trim, CoverageMask.EdgeCoverage(MathF.Abs(disc) - 1.3f));
                canvas.Blend(x, y, Trim, CoverageMask.EdgeCoverage(MathF.Abs(disc + 5f) - 0.6f));
            }
        var spade = SuitShapes.Rasterize(SuitShapes.Spade, 42f);
        canvas.StampCentred(spade, centre.X, centre.Y, Trim);
        return canvas.Pixels;
    }

    /// <summary>A signed distance (near enough for thin lines) to an axis-aligned ellipse with these half sizes.</summary>
    private static float OvalDistance(Vector2 q, float halfWidth, float halfHeight)
    {
        float k = MathF.Sqrt(q.X * q.X / (halfWidth * halfWidth) + q.Y * q.Y / (halfHeight * halfHeight));
        return (k - 1f) * MathF.Min(halfWidth, halfHeight);
    }
}
