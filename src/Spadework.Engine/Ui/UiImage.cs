using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>A filled (optionally rounded, outlined or textured) rectangle: panel backgrounds, buttons.</summary>
public sealed class UiImage : Component
{
    private Color _color = Color.White;
    private Texture? _texture;
    private float _cornerRadius;
    private Color _outlineColor = Color.Clear;
    private float _outlineWidth;
    private Color _gradientBottom = Color.Clear;
    private Bevel _bevel = Bevel.None;
    private bool _dropShadow;

    public Color Color { get => _color; set => SetDrawn(ref _color, value); }

    public Texture? Texture { get => _texture; set => SetDrawn(ref _texture, value); }

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get => _cornerRadius; set => SetDrawn(ref _cornerRadius, value); }

    public Color OutlineColor { get => _outlineColor; set => SetDrawn(ref _outlineColor, value); }

    public float OutlineWidth { get => _outlineWidth; set => SetDrawn(ref _outlineWidth, value); }

    /// <summary>A second colour for a vertical gradient (top = Color, bottom = this); Clear for a flat fill.</summary>
    public Color GradientBottom { get => _gradientBottom; set => SetDrawn(ref _gradientBottom, value); }

    /// <summary>
    /// A light-to-shade fall worked out from the fill (after a button's state tint), so a solid fill reads as
    /// raised. Only drawn on an opaque fill without a <see cref="GradientBottom"/>.
    /// </summary>
    public Bevel Bevel { get => _bevel; set => SetDrawn(ref _bevel, value); }

    /// <summary>A soft shadow under the box, drawn while the fill is opaque.</summary>
    public bool DropShadow { get => _dropShadow; set => SetDrawn(ref _dropShadow, value); }

    /// <summary>Catches taps, so what lies below it (UI or world) does not get them.</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>
/// A fill's light-to-shade fall: the top is moved towards white by <see cref="Lighten"/> (0 to 1), the bottom is
/// the fill with its channels multiplied by <see cref="Darken"/>.
/// </summary>
public readonly record struct Bevel(float Lighten, float Darken)
{
    /// <summary>A flat fill.</summary>
    public static readonly Bevel None = new(0f, 1f);

    public bool IsNone => this == None;
}
