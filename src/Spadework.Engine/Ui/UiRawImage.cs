using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>Shows a texture stretched over its rectangle (for example a downloaded icon).</summary>
public sealed class UiRawImage : Component
{
    private Texture? _texture;
    private Color _color = Color.White;

    public Texture? Texture { get => _texture; set { if (_texture != value) { _texture = value; Engine.MarkVisualChange(); } } }

    public Color Color { get => _color; set { if (_color != value) { _color = value; Engine.MarkVisualChange(); } } }

    public bool RaycastTarget { get; set; }
}
