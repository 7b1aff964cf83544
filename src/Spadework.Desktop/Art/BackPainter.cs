/*
 * Builds the pixels of the lattice card back in one pass over the blank card, then stamps a spade
 * on top. For each pixel, Paint takes signed distances, negative inside, to the field and the
 * medallion, plus distances to the lattice lines, and turns them into blend weights through
 * EdgeCoverage. MedallionSides works out four discs once before the loop, and LozengeDistance
 * reads them per pixel. Later blends cover earlier ones, so the order of the calls is the order of
 * the layers.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spadework.Desktop.Art;

/// <summary>Paints the shared card back: a navy field with a gold-studded diamond lattice, a trim line and a centre medallion.</summary>
internal static class BackPainter
{
    private const int W = CardArt.Width, H = CardArt.Height;
    private const float Margin = 9f, FieldRadius = 8f;
    private const float LatticeSpacing = 15f, LatticeWidth = 1.6f, StudRadius = 1.7f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Paint()
    {
        var canvas = CardBlank.Paint();
        var centre = new Vector2(W / 2f, H / 2f);
        var fieldHalf = centre - new Vector2(Margin);
        var medallion = MedallionSides(centre, 46f, 62f, 5f);
        float sqrtHalf = MathF.Sqrt(0.5f);

        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float field = ShapeDistance.RoundedBox(p, centre, fieldHalf, FieldRadius);
                float inField = CoverageMask.EdgeCoverage(field);
                // From half a pixel outside the field onwards the coverage is 0, so the blank's
                // paper border stays as it was.
                if (inField <= 0f) continue;
                canvas.Blend(x, y, CardPalette.BackField, inField);

                // Two families of diagonal lines, measured from the centre so the pattern is symmetric.
                var q = p - centre;
                // A 45 degree turn of the axes; the factor keeps lengths in pixels, so the spacing
                // and widths hold along the diagonals.
                float u = (q.X + q.Y) * sqrtHalf, v = (q.X - q.Y) * sqrtHalf;
                float du = DistanceToGrid(u), dv = DistanceToGrid(v);
                float medallionDistance = LozengeDistance(p, medallion);
                // Reaches 0 at 3.5 px inside the outline, which keeps lattice and studs out of the
                // medallion.
                float outsideMedallion = 1f - CoverageMask.EdgeCoverage(medallionDistance + 3f);
                float lattice = CoverageMask.EdgeCoverage(MathF.Min(du, dv) - LatticeWidth / 2f);
                canvas.Blend(x, y, CardPalette.BackLattice, lattice * inField * outsideMedallion);
                float stud = CoverageMask.EdgeCoverage(MathF.Sqrt(du * du + dv * dv) - StudRadius);
                canvas.Blend(x, y, CardPalette.BackTrim, stud * inField * outsideMedallion);

                // Needs no inField factor: the line lies 4.6 to 7.4 px inside the field, where
                // that is already 1.
                canvas.Blend(x, y, CardPalette.BackTrim, CoverageMask.EdgeCoverage(MathF.Abs(field + 6f) - 0.9f));
                canvas.Blend(x, y, CardPalette.BackTrim, CoverageMask.EdgeCoverage(MathF.Abs(medallionDistance) - 1.1f));
                canvas.Blend(x, y, CardPalette.BackTrim, CoverageMask.EdgeCoverage(MathF.Abs(medallionDistance + 5f) - 0.6f));
            }

        var spade = SuitShapes.Rasterize(SuitShapes.Spade, 46f);
        canvas.StampCentred(spade, centre.X, centre.Y, CardPalette.BackTrim);
        return canvas.Pixels;
    }

    private static float DistanceToGrid(float t) => MathF.Abs(t - LatticeSpacing * MathF.Round(t / LatticeSpacing));

    /// <summary>
    /// A lozenge with softly bowed sides, as the four discs whose intersection it is: each side is an arc
    /// through two neighbouring tips that bulges out by <paramref name="bulge"/> at its middle.
    /// </summary>
    private static (Vector2 Centre, float Radius)[] MedallionSides(Vector2 centre, float halfWidth, float halfHeight, float bulge)
    {
        Vector2[] tips = [new(0, -halfHeight), new(halfWidth, 0), new(0, halfHeight), new(-halfWidth, 0)];
        var sides = new (Vector2, float)[4];
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = tips[i], b = tips[(i + 1) % 4];
            float chord = Vector2.Distance(a, b);
            // Radius of a circle from its chord and the arc's height: tips 46 and 62 out give a
            // squared chord of 5960, so (1490 + 25) / 10 = 151.5.
            float radius = (chord * chord / 4f + bulge * bulge) / (2f * bulge);
            Vector2 along = b - a;
            Vector2 outward = Vector2.Normalize(new Vector2(along.Y, -along.X));
            // The perpendicular may point either way; the side's midpoint, seen from the middle,
            // tells which is outward.
            if (Vector2.Dot(outward, a + b) < 0f) outward = -outward;
            sides[i] = (centre + (a + b) / 2f - outward * (radius - bulge), radius);
        }
        return sides;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float LozengeDistance(Vector2 p, (Vector2 Centre, float Radius)[] sides)
    {
        float d = float.MinValue;
        // The largest distance is that of an intersection: negative only where the point is inside
        // all four discs.
        foreach (var (centre, radius) in sides) d = MathF.Max(d, ShapeDistance.Circle(p, centre, radius));
        return d;
    }
}
