using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup.Layout;

/// <summary>Where the boxes of overlay panels go on any screen.</summary>
public static class PanelPlacement
{
    /// <summary>
    /// Centres a panel's box in the part of the screen below the banner, or on the whole screen where it is too
    /// tall for that part. A box designed within 480 x 640 reference units fits on every screen, since the UI
    /// layer is never smaller than that.
    /// </summary>
    public static void Centred(GameObject box, Vector2 size, Vector2 offset = default) =>
        Fluid.On(box, frame => box.GetRequiredComponent<UiRect>().Place(Vector2.Zero, size, CentreBelowBanner(frame, size) + offset));

    /// <summary>
    /// Puts a panel shown during a game in the table's free middle, clear of every hand and seat pill, where it
    /// fits there (and, when <paramref name="inGame"/> is given, while a game is on); otherwise centred as above.
    /// </summary>
    public static void InPlay(GameObject box, Vector2 size, Func<bool>? inGame = null)
    {
        Fluid.On(box, frame =>
        {
            var rect = box.GetRequiredComponent<UiRect>();
            var area = TablePlan.For(frame).PlayArea.Scaled(1f / frame.Scale);
            if (area.Width >= size.X && area.Height >= size.Y && (inGame == null || inGame()))
                rect.Place(Vector2.Zero, size, area.Center);
            else
                rect.Place(Vector2.Zero, size, CentreBelowBanner(frame, size));
        });
    }

    /// <summary>Where a box of this size is centred: below the banner's strip when it fits there, else on the screen.</summary>
    public static Vector2 CentreBelowBanner(ScreenFrame frame, Vector2 size)
    {
        var canvas = frame.Canvas;
        float top = frame.BannerTop + ScreenFrame.BannerHeight + 4f;
        float y = canvas.Y - top >= size.Y ? top + (canvas.Y - top) / 2f : canvas.Y / 2f;
        return new Vector2(canvas.X / 2f, y);
    }
}
