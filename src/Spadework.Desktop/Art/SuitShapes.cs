using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spadework.Desktop.Art;

/// <summary>
/// The four suit symbols as signed-distance shapes, so they stay crisp at any size and need no font.
/// Shape units: the symbol is about one unit tall and centred on the origin, y down.
/// </summary>
internal static class SuitShapes
{
    public const int Spade = 0, Heart = 1, Club = 2, Diamond = 3;

    // The heart primitive is 1.1036 tall from tip to lobe top (two circles of radius sqrt(2)/4 at y 0.75).
    private const float HeartPrimitiveHeight = 1.1036f;

    private static readonly Vector2[] StemOutline = BuildStem();
    private static readonly Vector2[] DiamondOutline = BuildDiamond();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Distance(int suit, Vector2 p) => suit switch
    {
        Spade => SpadeDistance(p),
        Heart => HeartDistance(p),
        Club => ClubDistance(p),
        Diamond => ShapeDistance.Polygon(p, DiamondOutline),
        _ => throw new ArgumentOutOfRangeException(nameof(suit)),
    };

    /// <summary>The symbol rasterised so that it is <paramref name="heightPx"/> pixels tall, cropped to its ink.</summary>
    public static CoverageMask Rasterize(int suit, float heightPx)
    {
        // Every symbol lies within 0.62 units of the centre across and 0.5 up and down.
        int width = (int)MathF.Ceiling(heightPx * 1.24f) + 4, height = (int)MathF.Ceiling(heightPx) + 4;
        var centre = new Vector2(width / 2f, height / 2f);
        return CoverageMask.FromDistance(width, height, p => Distance(suit, (p - centre) / heightPx) * heightPx).Cropped();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float HeartDistance(Vector2 p)
    {
        // Tip at the bottom: flip y and move the tip to y = +0.5.
        var q = new Vector2(p.X, 0.5f - p.Y) * HeartPrimitiveHeight;
        return ShapeDistance.HeartYUp(q) / HeartPrimitiveHeight;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SpadeDistance(Vector2 p)
    {
        // An upside-down heart, slightly narrowed, over a flared stem.
        const float bodyHeight = 0.8f, narrowing = 0.9f;
        float scale = HeartPrimitiveHeight / bodyHeight;
        var q = new Vector2(p.X / narrowing, p.Y + 0.5f) * scale;
        float body = ShapeDistance.HeartYUp(q) / scale * narrowing;
        return MathF.Min(body, StemDistance(p));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ClubDistance(Vector2 p)
    {
        const float radius = 0.225f;
        float leaves = MathF.Min(
            ShapeDistance.Circle(p, new Vector2(0f, -0.265f), radius),
            MathF.Min(ShapeDistance.Circle(p, new Vector2(-0.245f, 0.08f), radius),
                      ShapeDistance.Circle(p, new Vector2(0.245f, 0.08f), radius)));
        float heart = ShapeDistance.Circle(p, new Vector2(0f, -0.02f), 0.13f);
        return MathF.Min(MathF.Min(leaves, heart), StemDistance(p));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float StemDistance(Vector2 p)
    {
        // The stem sits in a small box; far from it the distance to that box is close enough, since it
        // stays above the half pixel where coverage starts for any size the deck uses.
        float toBox = ShapeDistance.RoundedBox(p, new Vector2(0f, 0.25f), new Vector2(0.21f, 0.25f), 0f);
        return toBox > 0.06f ? toBox : ShapeDistance.Polygon(p, StemOutline);
    }

    private static Vector2[] BuildStem()
    {
        // Concave flanks that flare into a foot, like a turned baluster.
        var right = ShapeDistance.QuadraticCurve(new Vector2(0.035f, 0.0f), new Vector2(0.045f, 0.42f), new Vector2(0.21f, 0.5f), 12);
        var outline = new Vector2[right.Length * 2];
        for (int i = 0; i < right.Length; i++)
        {
            outline[i] = right[i];
            outline[outline.Length - 1 - i] = new Vector2(-right[i].X, right[i].Y);
        }
        return outline;
    }

    private static Vector2[] BuildDiamond()
    {
        // Slightly hollow sides read as a playing-card diamond rather than a plain rhombus.
        const float halfWidth = 0.39f, halfHeight = 0.5f, hollow = 0.9f;
        Vector2 top = new(0f, -halfHeight), right = new(halfWidth, 0f), bottom = new(0f, halfHeight), left = new(-halfWidth, 0f);
        var outline = new List<Vector2>();
        foreach (var (a, b) in new[] { (top, right), (right, bottom), (bottom, left), (left, top) })
        {
            Vector2 control = (a + b) / 2f * hollow;
            var side = ShapeDistance.QuadraticCurve(a, control, b, 10);
            outline.AddRange(side.AsSpan(0, side.Length - 1));
        }
        return outline.ToArray();
    }
}
