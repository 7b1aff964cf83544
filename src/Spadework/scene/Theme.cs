using Spadework.Engine.Graphics;

namespace Spadework.Scene;

/// <summary>The game's palette and type sizes, in one place so the screens stay consistent.</summary>
public static class Theme
{
    public static readonly Color FeltCenter = Color.FromBytes(20, 104, 68);
    public static readonly Color FeltEdge = Color.FromBytes(8, 58, 38);
    public static readonly Color MenuTop = Color.FromBytes(10, 52, 36);
    public static readonly Color MenuBottom = Color.FromBytes(4, 24, 18);
    public static readonly Color Gold = Color.FromBytes(214, 175, 68);
    public static readonly Color GoldDark = Color.FromBytes(150, 116, 30);
    public static readonly Color Cream = Color.FromBytes(251, 246, 233);
    public static readonly Color Ink = Color.FromBytes(30, 38, 34);
    public static readonly Color InkSoft = Color.FromBytes(92, 104, 98);
    public static readonly Color Emerald = Color.FromBytes(28, 128, 86);
    public static readonly Color EmeraldDark = Color.FromBytes(18, 92, 62);
    public static readonly Color Ruby = Color.FromBytes(178, 40, 48);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color LightBackdrop = new(0f, 0f, 0f, 0.18f);
    public static readonly Color Pill = new(0f, 0f, 0f, 0.38f);
    public static readonly Color RowTint = Color.FromBytes(238, 231, 212);
    public static readonly Color White = Color.White;

    public const float TitleSize = 30f;
    public const float HeadingSize = 24f;
    public const float BodySize = 19f;
    public const float SmallSize = 16f;
    public const float ButtonTextSize = 20f;
    public const float PanelRadius = 18f;
    public const float ButtonRadius = 12f;
}
