using System.Numerics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>Stacks the shown children that have a <see cref="UiRect"/> from the top, each at its preferred height.</summary>
public sealed class VerticalLayout : Component
{
    private int _arrangedVersion = -1;
    private int _arrangedCount = -1;

    public float Spacing { get; set; } = 8f;
    public float PaddingTop { get; set; }
    public float PaddingSide { get; set; }
    public float DefaultItemHeight { get; set; } = 80f;

    /// <summary>Total height of the stacked children including padding.</summary>
    public float ContentHeight { get; private set; }

    private int _version;

    /// <summary>Forces the next query to lay the children out again.</summary>
    public void MarkDirty() => _version++;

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
            rect.AnchorMin = new Vector2(0, 0);
            rect.AnchorMax = new Vector2(1, 0);
            rect.OffsetMin = new Vector2(PaddingSide, y);
            rect.OffsetMax = new Vector2(-PaddingSide, y + h);
            y += h + Spacing;
        }
        ContentHeight = y - (y > PaddingTop ? Spacing : 0) + PaddingTop;
    }
}
