using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Ui;

/// <summary>Shows a texture stretched over its rectangle (for example a downloaded icon).</summary>
public sealed class UiRawImage : Component
{
    private Texture? _texture;
    private Color _color = Color.White;

    public Texture? Texture { get => _texture; set => SetDrawn(ref _texture, value); }

    public Color Color { get => _color; set => SetDrawn(ref _color, value); }

    public bool RaycastTarget { get; set; }
}
