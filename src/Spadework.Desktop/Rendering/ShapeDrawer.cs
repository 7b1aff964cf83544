/*
 * Turns rounded boxes, outline rings and discs into a few textured quads and plain rectangles.
 * FillRounded and Ring first clamp the radius to whole pixels, then fetch a corner image for it
 * from the shared CornerTextures, mirror it into the four corners and fill the rest with
 * rectangles. The pieces meet without overlapping, since a translucent colour would otherwise
 * blend twice along the seams. Calls draw at once and keep nothing between them, so later shapes
 * land on top of earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Spadework.Engine.Graphics.Color;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Rounded rectangles (flat or vertical gradient), outline rings and discs, built from pixel-exact corner
/// images and plain rectangles so every edge is anti-aliased without multisampling.
/// </summary>
public sealed class ShapeDrawer
{
    private readonly CornerTextures _corners;

    public ShapeDrawer(CornerTextures corners) => _corners = corners;

    /// <summary>Fills a rectangle (whole pixels) with rounded corners; <paramref name="bottom"/> set gives a vertical gradient.</summary>
    public void FillRounded(Rectangle r, float radius, EngineColor top, EngineColor? bottom = null)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var topColor = top.ToRay();
        int rad = ClampRadius(r, radius);
        // A gradient between equal colours takes the flat path too.
        if (bottom == null || bottom.Value == top)
        {
            if (rad == 0) { DrawRectangleRec(r, topColor); return; }
            var corner = _corners.Corner(rad, 0);
            DrawCorners(corner, r, rad, topColor, topColor);
            // The middle column runs the full height; the two side strips fill only the gap
            // between the corners.
            DrawRectangleRec(new Rectangle(r.X + rad, r.Y, r.Width - 2 * rad, r.Height), topColor);
            DrawRectangleRec(new Rectangle(r.X, r.Y + rad, rad, r.Height - 2 * rad), topColor);
            DrawRectangleRec(new Rectangle(r.X + r.Width - rad, r.Y + rad, rad, r.Height - 2 * rad), topColor);
            return;
        }

        var bottomValue = bottom.Value;
        var bottomColor = bottomValue.ToRay();
        if (rad == 0)
        {
            VerticalGradient(r, topColor, bottomColor);
            return;
        }
        // Shares of the height where the upper corners end and the lower ones begin: height 40 and
        // radius 8 give 0.2 and 0.8. The side strips run between the colours at those points, so
        // they match the middle column row for row.
        float t1 = rad / r.Height, t2 = 1f - t1;
        var upper = Colors.Lerp(top, bottomValue, t1).ToRay();
        var lower = Colors.Lerp(top, bottomValue, t2).ToRay();
        // A corner image takes a single tint, so it gets the gradient's colour at half its own
        // height: 0.1 and 0.9 in the same example.
        var upperCorner = Colors.Lerp(top, bottomValue, t1 / 2f).ToRay();
        var lowerCorner = Colors.Lerp(top, bottomValue, (1f + t2) / 2f).ToRay();
        DrawCorners(_corners.Corner(rad, 0), r, rad, upperCorner, lowerCorner);
        VerticalGradient(new Rectangle(r.X + rad, r.Y, r.Width - 2 * rad, r.Height), topColor, bottomColor);
        VerticalGradient(new Rectangle(r.X, r.Y + rad, rad, r.Height - 2 * rad), upper, lower);
        VerticalGradient(new Rectangle(r.X + r.Width - rad, r.Y + rad, rad, r.Height - 2 * rad), upper, lower);
    }

    /// <summary>An outline ring of the given width inside the rectangle's edge.</summary>
    public void Ring(Rectangle r, float radius, float width, EngineColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || width <= 0 || color.A <= 0) return;
        var c = color.ToRay();
        int rad = ClampRadius(r, radius);
        // Also catches radius 0, as width is above zero here.
        if (rad < width)
        {
            // Too tight to round: square edges.
            DrawRectangleLinesEx(r, width, c);
            return;
        }
        var corner = _corners.Corner(rad, CornerTextures.QuantiseWidth(width));
        DrawCorners(corner, r, rad, c, c);
        DrawRectangleRec(new Rectangle(r.X + rad, r.Y, r.Width - 2 * rad, width), c);
        DrawRectangleRec(new Rectangle(r.X + rad, r.Y + r.Height - width, r.Width - 2 * rad, width), c);
        DrawRectangleRec(new Rectangle(r.X, r.Y + rad, width, r.Height - 2 * rad), c);
        DrawRectangleRec(new Rectangle(r.X + r.Width - width, r.Y + rad, width, r.Height - 2 * rad), c);
    }

    /// <summary>A filled circle at any position and size.</summary>
    public void Disc(Vector2 centre, float radius, EngineColor color)
    {
        if (radius <= 0) return;
        var disc = _corners.Disc;
        // One image is scaled to any size, so centre and radius may be fractional.
        DrawTexturePro(disc, new Rectangle(0, 0, disc.Width, disc.Height),
            new Rectangle(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), Vector2.Zero, 0f, color.ToRay());
    }

    /// <summary>
    /// Top to bottom. raylib's gradient call takes its corners as top-left, bottom-left, bottom-right, top-right,
    /// whatever its parameter names say.
    /// </summary>
    private static void VerticalGradient(Rectangle r, Color top, Color bottom) => DrawRectangleGradientEx(r, top, bottom, bottom, top);

    /// <summary>
    /// Rounds to whole pixels and caps at half the shorter side, so opposite corners never overlap:
    /// a 20 x 9 box asked for radius 6 gets 4. A negative radius becomes 0.
    /// </summary>
    private static int ClampRadius(Rectangle r, float radius)
    {
        float max = MathF.Floor(MathF.Min(r.Width, r.Height) / 2f);
        return (int)MathF.Max(0, MathF.Min(MathF.Round(radius), max));
    }

    /// <summary>
    /// The image holds the top-left corner; a negative source width or height makes raylib mirror
    /// it for the others.
    /// </summary>
    private static void DrawCorners(Texture2D corner, Rectangle r, int rad, Color upper, Color lower)
    {
        float s = corner.Width;
        DrawTexturePro(corner, new Rectangle(0, 0, s, s), new Rectangle(r.X, r.Y, rad, rad), Vector2.Zero, 0f, upper);
        DrawTexturePro(corner, new Rectangle(0, 0, -s, s), new Rectangle(r.X + r.Width - rad, r.Y, rad, rad), Vector2.Zero, 0f, upper);
        DrawTexturePro(corner, new Rectangle(0, 0, s, -s), new Rectangle(r.X, r.Y + r.Height - rad, rad, rad), Vector2.Zero, 0f, lower);
        DrawTexturePro(corner, new Rectangle(0, 0, -s, -s), new Rectangle(r.X + r.Width - rad, r.Y + r.Height - rad, rad, rad), Vector2.Zero, 0f, lower);
    }
}
