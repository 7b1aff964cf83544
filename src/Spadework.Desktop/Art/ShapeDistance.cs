using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spadework.Desktop.Art;

/// <summary>
/// Signed distances to simple shapes: negative inside, positive outside, in the caller's units.
/// The y axis points down, as in the images.
/// </summary>
internal static class ShapeDistance
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>Unsigned distance to the segment from a to b.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float lengthSquared = Vector2.Dot(ba, ba);
        float h = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / lengthSquared, 0f, 1f) : 0f;
        return (pa - ba * h).Length();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Exact distance to a closed polygon (any winding, may be concave).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> vertices)
    {
        float best = Vector2.DistanceSquared(p, vertices[0]);
        float sign = 1f;
        for (int i = 0, j = vertices.Length - 1; i < vertices.Length; j = i, i++)
        {
            Vector2 e = vertices[j] - vertices[i];
            Vector2 w = p - vertices[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, Vector2.Dot(b, b));
            bool c1 = p.Y >= vertices[i].Y, c2 = p.Y < vertices[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(best);
    }

    /// <summary>
    /// A heart with its tip at the origin and its lobes upward (y up here), about 1.2 wide and 1.1 tall.
    /// Two circles joined to the tip by tangent lines.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float HeartYUp(Vector2 p)
    {
        p.X = MathF.Abs(p.X);
        if (p.Y + p.X > 1f)
            return Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        float toTop = Vector2.DistanceSquared(p, new Vector2(0f, 1f));
        float toSide = Vector2.DistanceSquared(p, new Vector2(0.5f * MathF.Max(p.X + p.Y, 0f)));
        return MathF.Sqrt(MathF.Min(toTop, toSide)) * MathF.Sign(p.X - p.Y);
    }

    /// <summary>Points along a quadratic curve from a to b, both ends included.</summary>
    public static Vector2[] QuadraticCurve(Vector2 a, Vector2 control, Vector2 b, int steps)
    {
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1f - t;
            points[i] = u * u * a + 2f * u * t * control + t * t * b;
        }
        return points;
    }
}
