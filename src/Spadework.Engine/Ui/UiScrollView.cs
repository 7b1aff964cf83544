using System.Numerics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>
/// A clipped viewport over its first child (the content, usually with a <see cref="VerticalLayout"/>).
/// The mouse wheel over it scrolls the content.
/// </summary>
public sealed class UiScrollView : Component
{
    public float ScrollOffset { get; private set; }

    /// <summary>Reference units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    public GameObject? Content => GameObject.ChildCount > 0 ? GameObject.GetChild(0) : null;

    public float MaxScroll
    {
        get
        {
            var viewport = GameObject.GetComponent<UiRect>()?.Rect.Height ?? 0;
            var layout = Content?.GetComponent<VerticalLayout>();
            if (layout == null) return 0;
            layout.EnsureArranged();
            return MathF.Max(0, layout.ContentHeight - viewport);
        }
    }

    public void ScrollBy(float delta) => ScrollTo(ScrollOffset + delta);

    public void ScrollTo(float offset)
    {
        ScrollOffset = Math.Clamp(offset, 0, MaxScroll);
        var content = Content?.GetComponent<UiRect>();
        if (content == null) return;
        var height = Content!.GetComponent<VerticalLayout>()?.ContentHeight ?? 0;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.OffsetMin = new Vector2(0, -ScrollOffset);
        content.OffsetMax = new Vector2(0, -ScrollOffset + height);
    }

    internal void OnWheel(float notches) => ScrollBy(-notches * WheelStep);
}
