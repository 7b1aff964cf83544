/*
 * Does the rectangle arithmetic for UI layout and canvas scaling, storing one corner and a size
 * and deriving the far edges on each read.
 */
using System.Numerics;

namespace Spadework.Engine.Ui;

/// <summary>An axis-aligned rectangle, y pointing down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public RectF Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);

    public RectF Intersect(RectF other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(Right, other.Right), y1 = MathF.Min(Bottom, other.Bottom);
        // Rectangles that do not overlap get size zero, not a negative one: x spans 0 to 10 and 15
        // to 20 give 10 - 15, so width 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
