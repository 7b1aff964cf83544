using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Input;

/// <summary>
/// A box-shaped 2D tap area in the object's local space. Switch it with <see cref="Component.Enabled"/>.
/// A tap goes to the topmost area under the pointer (highest sorting order of the object's sprite), if it is enabled;
/// an area whose sprite draws nothing is not under the pointer at all.
/// </summary>
public sealed class BoxTapArea : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    public int SortingOrder => Renderer?.SortingOrder ?? 0;

    // Looked up once found (components stay on their object): the router asks at every pointer event over every area under it.
    private SpriteRenderer? _renderer;

    private SpriteRenderer? Renderer => _renderer ??= GameObject.GetComponent<SpriteRenderer>();

    /// <summary>
    /// Whether there is something to point at: an object drawn by a sprite renderer only while that draws a picture.
    /// A card taken away with its trick keeps its place and its area but shows nothing, and covers nothing.
    /// </summary>
    public bool Drawn => Renderer is not { } drawn || (drawn.Enabled && drawn.Sprite != null);

    public bool Contains(Vector2 world)
    {
        if (!GameObject.TryWorldToLocal(out var inverse)) return false;
        var local = Vector2.Transform(world, inverse) - Offset;
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }
}
