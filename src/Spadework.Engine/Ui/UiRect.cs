using System.Numerics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>
/// A rectangle anchored in its parent's rectangle, in the canvas's reference units (y down).
/// The corners are the anchor points (fractions of the parent) plus the offsets.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = Vector2.Zero, _anchorMax = Vector2.One, _offsetMin, _offsetMax;

    private float _preferredHeight;

    public Vector2 AnchorMin { get => _anchorMin; set => SetDrawn(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetDrawn(ref _anchorMax, value); }
    public Vector2 OffsetMin { get => _offsetMin; set => SetDrawn(ref _offsetMin, value); }
    public Vector2 OffsetMax { get => _offsetMax; set => SetDrawn(ref _offsetMax, value); }

    /// <summary>Height a vertical layout gives this element.</summary>
    public float PreferredHeight
    {
        get => _preferredHeight;
        set
        {
            if (SetDrawn(ref _preferredHeight, value)) GameObject.Parent?.GetComponent<VerticalLayout>()?.MarkDirty();
        }
    }

    /// <summary>
    /// Where a layout puts the element. It marks nothing: a layout is worked out when it is read, which may be
    /// while drawing, and whatever made it move (a child added, shown or resized, the layout marked dirty) has
    /// marked the frame already.
    /// </summary>
    internal void SetByLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _offsetMin = offsetMin;
        _offsetMax = offsetMax;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>A fixed size centred on an anchor point of the parent (0..1 each), moved by an offset.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        OffsetMin = offset - size / 2f;
        OffsetMax = offset + size / 2f;
        PreferredHeight = size.Y;
        return this;
    }

    /// <summary>The canvas that draws this element, or null when it is not under one.</summary>
    public UiCanvas? Canvas
    {
        get
        {
            for (var o = GameObject; o != null; o = o.Parent)
            {
                var c = o.GetComponent<UiCanvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The rectangle in reference units of its canvas.</summary>
    public RectF Rect
    {
        get
        {
            var parent = ParentRect();
            GameObject.Parent?.GetComponent<VerticalLayout>()?.EnsureArranged();
            return Within(parent);
        }
    }

    /// <summary>
    /// The rectangle inside a parent rectangle already known, for walks down the tree that carry it along; a
    /// vertical layout over this element must have been arranged.
    /// </summary>
    internal RectF Within(RectF parent)
    {
        float x0 = parent.X + parent.Width * _anchorMin.X + _offsetMin.X;
        float y0 = parent.Y + parent.Height * _anchorMin.Y + _offsetMin.Y;
        float x1 = parent.X + parent.Width * _anchorMax.X + _offsetMax.X;
        float y1 = parent.Y + parent.Height * _anchorMax.Y + _offsetMax.Y;
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public RectF ScreenRect
    {
        get
        {
            var canvas = Canvas;
            return canvas == null ? Rect : canvas.ToScreen(Rect);
        }
    }

    /// <summary>The rectangle this one is anchored in: the nearest element's above it, else its canvas's.</summary>
    internal RectF ParentRect()
    {
        for (var o = GameObject.Parent; o != null; o = o.Parent)
        {
            var rect = o.GetComponent<UiRect>();
            if (rect != null) return rect.Rect;
            var canvas = o.GetComponent<UiCanvas>();
            if (canvas != null) return canvas.Rect;
        }
        return new RectF(0, 0, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
    }
}
