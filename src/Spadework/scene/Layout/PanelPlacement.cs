using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Scene.Layout;

/// <summary>Where the boxes of overlay panels go on any screen.</summary>
public static class PanelPlacement
{
    /// <summary>
    /// Centres a panel's box on the screen. A box designed within 480 x 640 reference units fits on every screen,
    /// since the UI layer is never smaller than that.
    /// </summary>
    public static void Centred(GameObject box, Vector2 size, Vector2 offset = default) =>
        Fluid.On(box, _ => box.GetRequiredComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), size, offset));

    /// <summary>
    /// Puts a panel shown during a game in the table's free middle, clear of every hand and seat pill, where it
    /// fits there; otherwise centred on the screen.
    /// </summary>
    public static void InPlay(GameObject box, Vector2 size)
    {
        Fluid.On(box, frame =>
        {
            var rect = box.GetRequiredComponent<UiRect>();
            var area = TablePlan.For(frame).PlayArea.Scaled(1f / frame.Scale);
            if (area.Width >= size.X && area.Height >= size.Y)
                rect.Place(Vector2.Zero, size, area.Center);
            else
                rect.Place(new Vector2(0.5f, 0.5f), size);
        });
    }
}
