using System.Numerics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Graphics;

/// <summary>Draws an image in the world, centred on its object; higher sorting orders are drawn later (on top).</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? _sprite;
    private Color _color = Color.White;
    private int _sortingOrder;
    private Vector2 _size = Vector2.One;
    private Vector2 _drawOffset;

    /// <summary>The image shown, or none (nothing is drawn).</summary>
    public Sprite? Sprite { get => _sprite; set => SetDrawn(ref _sprite, value); }

    /// <summary>Multiplied with the image's colours.</summary>
    public Color Color { get => _color; set => SetDrawn(ref _color, value); }

    public int SortingOrder { get => _sortingOrder; set => SetDrawn(ref _sortingOrder, value); }

    /// <summary>Where the image is drawn from the object's own position, in its local units; moves the picture, not the object.</summary>
    public Vector2 DrawOffset { get => _drawOffset; set => SetDrawn(ref _drawOffset, value); }

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size { get => _size; set => SetDrawn(ref _size, value); }
}
