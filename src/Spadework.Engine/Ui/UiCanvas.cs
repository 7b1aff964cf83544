using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>
/// A UI layer drawn over the world. Laid out in reference units: 480 wide, and as tall as the screen's
/// aspect gives (854 on a 480 x 854 screen), scaled to the screen's width. Higher drawing orders are drawn on top.
/// </summary>
public sealed class UiCanvas : Component
{
    public const float ReferenceWidth = 480f;
    public const float ReferenceHeight = 854f;

    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder != value) { _sortOrder = value; Engine.MarkVisualChange(); } }
    }

    /// <summary>The camera the layer is bound to; informational on the desktop, where every layer overlays the screen.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Screen pixels per reference unit.</summary>
    public float Scale => Engine.Screen.Width / ReferenceWidth;

    public RectF Rect => new(0, 0, ReferenceWidth, Engine.Screen.Height / Scale);

    public RectF ToScreen(RectF reference) => reference.Scaled(Scale);
}
