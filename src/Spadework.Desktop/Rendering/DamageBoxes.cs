using Raylib_cs;

namespace Spadework.Desktop.Rendering;

/// <summary>Boxes of the screen that changed: cut to an area, snapped to whole pixels, overlapping ones joined.</summary>
public static class DamageBoxes
{
    /// <summary>
    /// Snaps the boxes outwards to whole pixels inside (0, 0, width, height), joins those that overlap, then
    /// joins the pair that wastes least until at most <paramref name="maxCount"/> remain. Returns the total area.
    /// </summary>
    public static float Merge(List<Rectangle> boxes, int width, int height, int maxCount)
    {
        for (int i = boxes.Count - 1; i >= 0; i--)
        {
            var r = boxes[i];
            float x0 = MathF.Max(0, MathF.Floor(r.X)), y0 = MathF.Max(0, MathF.Floor(r.Y));
            float x1 = MathF.Min(width, MathF.Ceiling(r.X + r.Width)), y1 = MathF.Min(height, MathF.Ceiling(r.Y + r.Height));
            if (x1 <= x0 || y1 <= y0) boxes.RemoveAt(i);
            else boxes[i] = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < boxes.Count && !merged; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    if (!Overlap(boxes[i], boxes[j])) continue;
                    boxes[i] = Scissor.Union(boxes[i], boxes[j]);
                    boxes.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
        while (boxes.Count > maxCount)
        {
            int bestI = 0, bestJ = 1;
            float bestWaste = float.MaxValue;
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    float waste = Area(Scissor.Union(boxes[i], boxes[j])) - Area(boxes[i]) - Area(boxes[j]);
                    if (waste < bestWaste) (bestWaste, bestI, bestJ) = (waste, i, j);
                }
            boxes[bestI] = Scissor.Union(boxes[bestI], boxes[bestJ]);
            boxes.RemoveAt(bestJ);
            // A join can make new overlaps.
            Merge(boxes, width, height, int.MaxValue);
        }
        float area = 0;
        foreach (var b in boxes) area += Area(b);
        return area;
    }

    public static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static float Area(Rectangle r) => r.Width * r.Height;
}
