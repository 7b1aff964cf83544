/*
 * Turns scene objects into pixel boxes and compares such boxes, so that the layout tests can state
 * their rules as plain geometry. Cards go from world space through the camera, while UI elements
 * already carry a screen rectangle. Y grows downwards, and small tolerances keep rounding from
 * counting as a fault.
 */
using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;

namespace Spadework.Tests.Layout;

/// <summary>Where things of the real scene are drawn on the screen, in pixels, read through the camera and the UI scale.</summary>
internal static class ScreenBoxes
{
    /// <summary>The box a card covers on screen.</summary>
    public static RectF Card(Camera camera, GameObject card)
    {
        var half = CardTemplate.CardSize / 2f;
        // All four corners are transformed and the extremes taken, so a rotated card yields the
        // upright box around it.
        var corners = new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(-half.X, half.Y), half }
            .Select(c => camera.WorldToScreen(Vector2.Transform(c, card.LocalToWorld))).ToList();
        float x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), y0 = corners.Min(c => c.Y), y1 = corners.Max(c => c.Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public static RectF UiBox(GameObject element) => element.GetRequiredComponent<UiRect>().ScreenRect;

    public static bool Inside(RectF inner, float width, float height, float slack = 0.5f) =>
        inner.X >= -slack && inner.Y >= -slack && inner.Right <= width + slack && inner.Bottom <= height + slack;

    /// <summary>
    /// Both sides of the shared area must exceed half a pixel. Boxes that touch, or share a sliver
    /// 0.4 px wide, count as apart.
    /// </summary>
    public static bool Overlap(RectF a, RectF b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    /// <summary>
    /// Needs at least one box, because Min and Max throw on an empty sequence. Gaps between the
    /// boxes belong to the result.
    /// </summary>
    public static RectF Union(IEnumerable<RectF> boxes)
    {
        var list = boxes.ToList();
        float x0 = list.Min(b => b.X), y0 = list.Min(b => b.Y), x1 = list.Max(b => b.Right), y1 = list.Max(b => b.Bottom);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
