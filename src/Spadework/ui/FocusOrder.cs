using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>
/// The controls the focus can move over under a root: buttons, switches and sliders that can act now, in reading
/// order (top to bottom, then left to right, as they appear on screen).
/// </summary>
public static class FocusOrder
{
    /// <summary>Rows closer than this (reference units) count as one line.</summary>
    private const float SameRow = 12f;

    public static void Collect(GameObject? root, List<Component> into)
    {
        into.Clear();
        if (root == null || !root.ActiveInHierarchy) return;
        Walk(root, into);
        if (into.Count < 2) return;
        // Asked every frame: each control's rectangle is looked up once, not at every comparison.
        var keys = SortKeys;
        keys.Clear();
        foreach (var control in into)
        {
            var r = control.GameObject.GetRequiredComponent<UiRect>().Rect;
            keys.Add(new Placed(control, r.Y + r.Height / 2f, r.X));
        }
        keys.Sort(static (a, b) =>
        {
            if (MathF.Abs(a.MiddleY - b.MiddleY) > SameRow) return a.MiddleY.CompareTo(b.MiddleY);
            return a.Left.CompareTo(b.Left);
        });
        for (int i = 0; i < keys.Count; i++) into[i] = keys[i].Control;
        keys.Clear();
    }

    private readonly record struct Placed(Component Control, float MiddleY, float Left);

    [ThreadStatic] private static List<Placed>? sortKeys;

    private static List<Placed> SortKeys => sortKeys ??= new List<Placed>(32);

    /// <summary>Whether the control can take the focus now.</summary>
    public static bool CanFocus(Component control) => control.IsActiveAndEnabled && CanFocusShown(control);

    /// <summary>
    /// Whether a control on a shown object can take the focus. The walk under a root knows what is shown from the
    /// objects' own flags, so it holds even while a layer that has just been shown is still telling its children.
    /// </summary>
    private static bool CanFocusShown(Component control) => control.Enabled && control.GameObject.IsAlive && control switch
    {
        UiButton button => button.Interactable && !button.DrawnDisabled,
        UiToggle toggle => toggle.Interactable,
        UiSlider slider => slider.Interactable,
        _ => false,
    } && control.GameObject.GetComponent<UiRect>() != null;

    /// <summary>The control a dialog's focus starts on: the one marked as default, else the first.</summary>
    public static Component? Default(List<Component> controls)
    {
        foreach (var control in controls)
            if (control is UiButton { IsDefault: true }) return control;
        return controls.Count > 0 ? controls[0] : null;
    }

    /// <summary>Presses a button or flips a switch, as a tap would.</summary>
    public static void Press(Component control)
    {
        switch (control)
        {
            case UiButton button:
                button.Click();
                break;
            case UiToggle toggle:
                toggle.Toggle();
                break;
        }
    }

    public static void SetFocused(Component control, bool focused)
    {
        switch (control)
        {
            case UiButton button:
                button.Focused = focused;
                break;
            case UiToggle toggle:
                toggle.Focused = focused;
                break;
            case UiSlider slider:
                slider.Focused = focused;
                break;
        }
    }

    private static void Walk(GameObject obj, List<Component> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is UiButton or UiToggle or UiSlider && CanFocusShown(component)) into.Add(component);
        }
        for (int i = 0; i < obj.ChildCount; i++) Walk(obj.GetChild(i), into);
    }
}
