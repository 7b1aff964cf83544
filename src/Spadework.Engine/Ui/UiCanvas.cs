using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>
/// A UI layer drawn over the world, laid out in reference units. The layer is always at least
/// <see cref="ReferenceWidth"/> x <see cref="MinimumHeight"/> units: the screen's width is 480 units when the
/// screen is taller than 3 : 4, otherwise its height is 640 units, and the other side is as long as the screen's
/// aspect gives (480 x 854 on a 480 x 854 screen, 1024 x 640 on 1280 x 800). So anything designed to fit in
/// 480 x 640 units fits on every screen, unstretched. Higher drawing orders are drawn on top.
/// </summary>
public sealed class UiCanvas : Component
{
    public const float ReferenceWidth = 480f;
    public const float ReferenceHeight = 854f;

    /// <summary>The layer's shortest possible height in reference units.</summary>
    public const float MinimumHeight = 640f;

    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (SetDrawn(ref _sortOrder, value)) GameObject.Scene.CanvasOrderChanged();
        }
    }

    /// <summary>The camera the layer is bound to; informational on the desktop, where every layer overlays the screen.</summary>
    public Camera? WorldCamera { get; set; }

    // The scale and the layer's rectangle, worked out again only when the screen's size changes (every hit test asks).
    private int _keptWidth = -1, _keptHeight = -1;
    private float _keptScale;
    private RectF _keptRect;

    /// <summary>Screen pixels per reference unit.</summary>
    public float Scale
    {
        get
        {
            Keep();
            return _keptScale;
        }
    }

    public RectF Rect
    {
        get
        {
            Keep();
            return _keptRect;
        }
    }

    private void Keep()
    {
        var screen = Engine.Screen;
        int width = screen.Width, height = screen.Height;
        if (width == _keptWidth && height == _keptHeight) return;
        float scale = ScaleFor(width, height);
        _keptScale = scale;
        _keptRect = new(0, 0, width / scale, height / scale);
        _keptWidth = width;
        _keptHeight = height;
    }

    /// <summary>Screen pixels per reference unit on a screen of this size.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight) =>
        MathF.Min(Math.Max(1, screenWidth) / ReferenceWidth, Math.Max(1, screenHeight) / MinimumHeight);

    public RectF ToScreen(RectF reference) => reference.Scaled(Scale);
}
