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

    public int SortingOrder => GameObject.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;

    /// <summary>
    /// Whether there is something to point at: an object drawn by a sprite renderer only while that draws a picture.
    /// A card taken away with its trick keeps its place and its area but shows nothing, and covers nothing.
    /// </summary>
    public bool Drawn => GameObject.GetComponent<SpriteRenderer>() is not { } renderer || (renderer.Enabled && renderer.Sprite != null);

    public bool Contains(Vector2 world)
    {
        if (!GameObject.TryWorldToLocal(out var inverse)) return false;
        var local = Vector2.Transform(world, inverse) - Offset;
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }
}
