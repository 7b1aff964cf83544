using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Nested clipping on the window: each box is cut to the one around it, and closing one restores the outer
/// box rather than switching clipping off (the frame itself may be clipped to the part that changed).
/// </summary>
public static class Scissor
{
    private static readonly Stack<Rectangle> Boxes = new();

    public static void Push(Rectangle box)
    {
        if (Boxes.Count > 0) box = Intersect(box, Boxes.Peek());
        Boxes.Push(box);
        Apply(box);
    }

    public static void Pop()
    {
        Boxes.Pop();
        if (Boxes.Count == 0) EndScissorMode();
        else Apply(Boxes.Peek());
    }

    /// <summary>The box drawing is clipped to now, if any.</summary>
    public static Rectangle? Current => Boxes.Count > 0 ? Boxes.Peek() : null;

    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static Rectangle Union(Rectangle a, Rectangle b)
    {
        if (a.Width <= 0 || a.Height <= 0) return b;
        if (b.Width <= 0 || b.Height <= 0) return a;
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Width, b.X + b.Width), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static void Apply(Rectangle box) => BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
}
