using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>A filled (optionally rounded, outlined or textured) rectangle: panel backgrounds, buttons.</summary>
public sealed class UiImage : Component
{
    private Color _color = Color.White;
    private Texture? _texture;

    public Color Color { get => _color; set { if (_color != value) { _color = value; Engine.MarkVisualChange(); } } }

    public Texture? Texture { get => _texture; set { if (_texture != value) { _texture = value; Engine.MarkVisualChange(); } } }

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }

    /// <summary>A second colour for a vertical gradient (top = Color, bottom = this); Clear for a flat fill.</summary>
    public Color GradientBottom { get; set; } = Color.Clear;

    /// <summary>Catches taps, so what lies below it (UI or world) does not get them.</summary>
    public bool RaycastTarget { get; set; } = true;
}
