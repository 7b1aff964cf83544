/*
 * Creates the UI elements that the screens are put together from and gives them the looks defined
 * in Theme. Node makes the bare object with its UiRect, and Panel, Text, Button, Toggle and Slider
 * add their components on top of it, while Overlay joins two panels into a backdrop and box. Apart
 * from Overlay, the builders leave the new element's own position to the caller and place only the
 * children they add.
 */
using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup;

/// <summary>Small builders for the styled UI elements every screen uses.</summary>
public static class UiFactory
{
    /// <summary>
    /// Anchor points as fractions of the parent, with y running downwards: 0 is the top edge and 1
    /// the bottom, so an offset from BottomCenter is negative to move up into the parent.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);

    public static GameObject Node(GameObject parent, string name)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>();
        return obj;
    }

    /// <summary>
    /// Expects an object that already has a UiRect, as everything made through Node does.
    /// </summary>
    public static UiRect Rect(this GameObject obj) => obj.GetRequiredComponent<UiRect>();

    /// <summary>A band across the parent's width, <paramref name="inset"/> in from each side, at a height from its top.</summary>
    public static UiRect Across(this UiRect rect, float top, float height, float inset = 0f)
    {
        // Both anchors sit on the parent's top edge, so the height is fixed while the width
        // follows the parent. Across(60, 206) covers 60 to 266; the right inset is negated because
        // it is measured from the right edge.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.OffsetMin = new Vector2(inset, top);
        rect.OffsetMax = new Vector2(-inset, top + height);
        rect.PreferredHeight = height;
        return rect;
    }

    /// <summary>
    /// Makes a root object with no parent, and so does not go through Node.
    /// </summary>
    public static GameObject Canvas(SceneGraph scene, string name, int sortOrder)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<UiCanvas>().SortOrder = sortOrder;
        return obj;
    }

    public static GameObject Panel(GameObject parent, string name, Color color, float radius = 0f)
    {
        var obj = Node(parent, name);
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = radius;
        return obj;
    }

    /// <summary>
    /// A full-screen, tap-catching backdrop holding a centred, cream box: the shape of every overlay. The box stays
    /// centred below the banner on every screen; designed within 480 x 640 reference units, it always fits.
    /// </summary>
    public static (GameObject panel, GameObject box) Overlay(GameObject parent, string panelName, string boxName, Vector2 boxSize, Vector2 offset = default, Color? backdrop = null)
    {
        // The panel is what callers show or hide, and the box, its child, is where they put their
        // content.
        var panel = Panel(parent, panelName, backdrop ?? Theme.Backdrop);
        panel.Rect().Stretch();
        var box = Panel(panel, boxName, Theme.Cream, Theme.PanelRadius);
        Layout.PanelPlacement.Centred(box, boxSize, offset);
        var image = box.GetRequiredComponent<UiImage>();
        image.DropShadow = true;
        image.OutlineColor = Theme.Gold;
        image.OutlineWidth = 3f;
        return (panel, box);
    }

    /// <summary>
    /// A null color means Theme.Ink, which is a static readonly field and so cannot itself be a
    /// default value.
    /// </summary>
    public static UiText Text(GameObject parent, string name, string text, float size = Theme.BodySize,
        Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var obj = Node(parent, name);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Theme.Ink;
        label.Align = align;
        label.Bold = bold;
        return label;
    }

    /// <summary>
    /// A style without its own case in Restyle gets the look of Secondary, which has none either.
    /// </summary>
    public enum ButtonStyle
    {
        Primary,
        Secondary,
        Gold,
        Danger,
        Ghost,
    }

    /// <summary>
    /// The order of steps matters: Styled sets the bevel only if the image is already there, and
    /// Restyle looks up the child "Text", so both must exist first. The ink passed to Text is
    /// replaced by the style's.
    /// </summary>
    public static UiButton Button(GameObject parent, string name, string label, ButtonStyle style = ButtonStyle.Primary, float textSize = Theme.ButtonTextSize)
    {
        var obj = Node(parent, name);
        var image = obj.AddComponent<UiImage>();
        image.CornerRadius = Theme.ButtonRadius;
        var button = obj.AddComponent<UiButton>().Styled();
        var text = Text(obj, "Text", label, textSize, Theme.Ink, bold: true);
        text.GameObject.Rect().Stretch();
        Restyle(button, style);
        return button;
    }

    /// <summary>Gives a button made by <see cref="Button"/> another style's fill, ink and outline.</summary>
    public static void Restyle(UiButton button, ButtonStyle style)
    {
        ArgumentNullException.ThrowIfNull(button);
        var (fill, ink) = style switch
        {
            ButtonStyle.Primary => (Theme.Emerald, Theme.White),
            ButtonStyle.Gold => (Theme.Gold, Theme.Ink),
            ButtonStyle.Danger => (Theme.Ruby, Theme.White),
            ButtonStyle.Ghost => (new Color(1f, 1f, 1f, 0.12f), Theme.Cream),
            _ => (Theme.RowTint, Theme.Ink),
        };
        var image = button.GameObject.GetRequiredComponent<UiImage>();
        image.Color = fill;
        bool ghost = style == ButtonStyle.Ghost;
        // The other styles clear the outline explicitly, so a button changed from Ghost to Primary
        // does not keep its old edge.
        image.OutlineColor = ghost ? new Color(1f, 1f, 1f, 0.35f) : Color.Clear;
        image.OutlineWidth = ghost ? 1.5f : 0f;
        // Needs the label child that Button creates under this very name.
        button.GameObject.FindChild("Text")!.GetRequiredComponent<UiText>().Color = ink;
    }

    public static UiToggle Toggle(GameObject parent, string name, string label, bool isOn)
    {
        var row = Node(parent, name);
        var toggle = row.AddComponent<UiToggle>();
        toggle.Look = Theme.Switch;
        // Sets the starting state without telling listeners, so building a screen does not count
        // as the player's change.
        toggle.SetIsOnWithoutNotify(isOn);
        var text = Text(row, "Label", label, Theme.BodySize, Theme.Ink, TextAlign.Left);
        text.GameObject.Rect().Stretch(right: 90);
        // The switch graphic itself is drawn by the renderer from the toggle's state.
        var knob = Node(row, "Switch");
        knob.Rect().Place(new Vector2(1f, 0.5f), new Vector2(64, 32), new Vector2(-34, 0));
        return toggle;
    }

    /// <summary>
    /// The range and whole-number rule are set before the value, so the value meets its final
    /// limits; it too is set without notice to listeners.
    /// </summary>
    public static UiSlider Slider(GameObject parent, string name, float value)
    {
        var obj = Node(parent, name);
        var slider = obj.AddComponent<UiSlider>();
        slider.Look = Theme.Slider;
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}
