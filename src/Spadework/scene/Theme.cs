using Spadework.Engine.Graphics;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup;

/// <summary>
/// The game's looks, in one place so the screens stay consistent: the palette, type sizes and corner radii, and
/// how buttons, switches, sliders and raised boxes are drawn. The renderer draws what these say and decides nothing.
/// </summary>
public static class Theme
{
    public static readonly Color FeltCenter = Color.FromBytes(20, 104, 68);
    public static readonly Color FeltEdge = Color.FromBytes(8, 58, 38);
    public static readonly Color MenuTop = Color.FromBytes(10, 52, 36);
    public static readonly Color MenuBottom = Color.FromBytes(4, 24, 18);
    /// <summary>The gold of fills and text: the title, Play, the totals row, the seats' counts.</summary>
    public static readonly Color Gold = Color.FromBytes(214, 175, 68);

    /// <summary>The lighter gold that marks: the focus ring, the keyboard's card frame, a pill's flash, a winner's glow.</summary>
    public static readonly Color GoldLight = Color.FromBytes(240, 198, 80);

    /// <summary>The hint's frames: a cool blue that no suit, grey card or gold mark is drawn in.</summary>
    public static readonly Color HintBlue = Color.FromBytes(120, 220, 255);

    public static readonly Color GoldDark = Color.FromBytes(150, 116, 30);
    public static readonly Color Cream = Color.FromBytes(251, 246, 233);
    public static readonly Color Ink = Color.FromBytes(30, 38, 34);
    public static readonly Color InkSoft = Color.FromBytes(92, 104, 98);
    public static readonly Color Emerald = Color.FromBytes(28, 128, 86);
    public static readonly Color EmeraldDark = Color.FromBytes(18, 92, 62);
    public static readonly Color Ruby = Color.FromBytes(178, 40, 48);

    /// <summary>The history chart's bars of games against Expert opponents.</summary>
    public static readonly Color ExpertGain = Color.FromBytes(52, 110, 196);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color LightBackdrop = new(0f, 0f, 0f, 0.18f);
    public static readonly Color Pill = new(0f, 0f, 0f, 0.38f);
    public static readonly Color RowTint = Color.FromBytes(238, 231, 212);
    public static readonly Color White = Color.White;

    public const float TitleSize = 30f;
    public const float HeadingSize = 24f;
    public const float BodySize = 19f;
    public const float SmallSize = 16f;

    /// <summary>
    /// The smallest size a text that never gives way is designed at: on the smallest window (400 x 400) it is drawn a
    /// little larger than designed, at 11 px. Smaller text is secondary and gives way there (<see cref="Secondary"/>).
    /// </summary>
    public const float LeastSize = 15f;
    public const float ButtonTextSize = 20f;
    public const float PanelRadius = 18f;
    public const float ButtonRadius = 12f;

    /// <summary>How every button shows its states: pressed darker, hovered lighter, greyed and faded when it cannot be used.</summary>
    public static readonly ButtonLook Button = new()
    {
        PressedDarken = 0.8f,
        HoverLighten = 0.12f,
        SolidHoverLighten = 0.28f,
        SeeThroughBelow = 0.6f,
        PressedAlphaGain = 2.4f,
        HoverAlphaGain = 1.8f,
        DisabledAlpha = 0.55f,
        DisabledFillAlpha = 0.6f,
        DisabledDesaturate = 0.7f,
        FocusRing = GoldLight,
    };

    /// <summary>Solid buttons get a gentle light-to-shade fall so they read as raised.</summary>
    public static readonly Bevel ButtonBevel = new(0.08f, 0.86f);

    public static readonly SwitchLook Switch = new() { On = Emerald, Off = Color.FromBytes(178, 176, 168), DisabledAlpha = 0.55f, FocusRing = Button.FocusRing };

    public static readonly SliderLook Slider = new() { Track = new(0f, 0f, 0f, 0.14f), Fill = Emerald, DisabledAlpha = 0.55f, FocusRing = Button.FocusRing };

    /// <summary>Marks a text as secondary: where the screen would draw it under 11 px it is not drawn rather than shrunk.</summary>
    public static UiText Secondary(this UiText text)
    {
        text.GivesWay = true;
        return text;
    }

    /// <summary>Gives a button the game's state looks and, when it has a fill, the raised bevel.</summary>
    public static UiButton Styled(this UiButton button)
    {
        button.Look = Button;
        var image = button.GetComponent<UiImage>();
        if (image != null) image.Bevel = ButtonBevel;
        return button;
    }
}
