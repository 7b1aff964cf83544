using System.Numerics;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup.Layout;

/// <summary>
/// The shape of the game's screen as every layout sees it: its size in pixels, the UI's scale, the UI layer's
/// size in reference units, and the strip along the top that holds the in-game bar and the banner. On a UI layer
/// at least 800 units wide the banner sits in the middle of the bar's row; on a narrower one, just under the bar.
/// </summary>
public readonly record struct ScreenFrame(int Width, int Height)
{
    public const float BarHeight = 52f;
    public const float BannerWidth = 320f, BannerHeight = 50f;

    /// <summary>Narrowest UI layer, in reference units, whose bar row has room for the banner between its buttons.</summary>
    public const float BannerInBarWidth = 800f;

    /// <summary>Room left between the banner and what lies under it, in reference units.</summary>
    private const float Gap = 4f;

    /// <summary>Screen pixels per reference unit.</summary>
    public float Scale => UiCanvas.ScaleFor(Width, Height);

    /// <summary>The UI layer's size in reference units (at least 480 x 640).</summary>
    public Vector2 Canvas => new(Math.Max(1, Width) / Scale, Math.Max(1, Height) / Scale);

    public bool BannerInBar => Canvas.X >= BannerInBarWidth;

    /// <summary>Top edge of a top banner, in reference units.</summary>
    public float BannerTop => BannerInBar ? 1f : BarHeight + Gap;

    /// <summary>Height of the strip along the top kept free of cards, in reference units: the bar and the banner.</summary>
    public float TopStrip => BannerInBar ? BarHeight : BarHeight + Gap + BannerHeight + Gap;

    public static ScreenFrame Of(Engine.Graphics.ScreenInfo screen) => new(screen.Width, screen.Height);
}
