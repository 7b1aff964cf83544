/*
 * Stacks a parent's children in one column and keeps the result, so reading a rectangle need not
 * lay out again. Changed settings and MarkDirty raise a version number; UiRect.Rect and
 * UiScrollView call EnsureArranged, which runs Arrange only when that number or the child count
 * differs from the last run. Arrange writes the children's anchors and offsets and leaves the
 * total in ContentHeight.
 */
using System.Numerics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>Stacks the shown children that have a <see cref="UiRect"/> from the top, each at its preferred height.</summary>
public sealed class VerticalLayout : Component
{
    /// <summary>
    /// Starts unequal to _version, so the first query arranges.
    /// </summary>
    private int _arrangedVersion = -1;
    private int _arrangedCount = -1;

    private float _spacing = 8f;
    private float _paddingTop;
    private float _paddingSide;
    private float _defaultItemHeight = 80f;
    private int _version;

    public float Spacing { get => _spacing; set => SetLayout(ref _spacing, value); }
    public float PaddingTop { get => _paddingTop; set => SetLayout(ref _paddingTop, value); }
    public float PaddingSide { get => _paddingSide; set => SetLayout(ref _paddingSide, value); }
    public float DefaultItemHeight { get => _defaultItemHeight; set => SetLayout(ref _defaultItemHeight, value); }

    /// <summary>Total height of the stacked children including padding.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Forces the next query to lay the children out again.</summary>
    public void MarkDirty()
    {
        _version++;
        Engine.MarkVisualChange();
    }

    private void SetLayout(ref float field, float value)
    {
        if (SetDrawn(ref field, value)) _version++;
    }

    internal void EnsureArranged()
    {
        if (_arrangedVersion == _version && _arrangedCount == GameObject.ChildCount) return;
        _arrangedVersion = _version;
        _arrangedCount = GameObject.ChildCount;
        Arrange();
    }

    public void Arrange()
    {
        float y = PaddingTop;
        for (int i = 0; i < GameObject.ChildCount; i++)
        {
            var child = GameObject.GetChild(i);
            if (!child.ActiveSelf || child.IsDestroyPending) continue;
            var rect = child.GetComponent<UiRect>();
            if (rect == null) continue;
            float h = rect.PreferredHeight > 0 ? rect.PreferredHeight : DefaultItemHeight;
            rect.SetByLayout(new Vector2(0, 0), new Vector2(1, 0), new Vector2(PaddingSide, y), new Vector2(-PaddingSide, y + h));
            y += h + Spacing;
        }
        // The loop also adds a gap after the last child, taken off here, and the top padding is
        // repeated at the bottom: padding 10, spacing 8 and two children of 80 give y = 186, then
        // 188.
        ContentHeight = y - (y > PaddingTop ? Spacing : 0) + PaddingTop;
    }
}
