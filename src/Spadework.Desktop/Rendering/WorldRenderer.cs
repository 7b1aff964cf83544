using System.Numerics;
using Raylib_cs;
using Spadework.Desktop.Platform;
using Spadework.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>Draws the world's sprites through the engine's orthographic camera, inside the game's viewport.</summary>
public sealed class WorldRenderer
{
    private readonly GpuTextures _textures;

    public WorldRenderer(GpuTextures textures) => _textures = textures;

    public void Draw(DrawList list, Camera camera, Viewport viewport)
    {
        float ppu = camera.PixelsPerUnit;
        var origin = new Vector2(viewport.X, viewport.Y);
        for (int i = 0; i < list.SpriteCount; i++)
        {
            var renderer = list.Sprite(i);
            var sprite = renderer.Sprite!;
            if (!_textures.TryGet(sprite.Texture, mipmaps: true, out var texture)) continue;

            var obj = renderer.GameObject;
            var world = obj.WorldPosition;
            var scale = obj.LossyScale * renderer.Size;
            float width = MathF.Abs(scale.X) * ppu, height = MathF.Abs(scale.Y) * ppu;
            if (width < 0.01f || height < 0.01f) continue;
            var centre = camera.WorldToScreen(new Vector2(world.X, world.Y)) + origin;

            // A negative scale mirrors the image; raylib turns clockwise on screen, the world counter-clockwise.
            var source = new Rectangle(0, 0, scale.X < 0 ? -texture.Width : texture.Width, scale.Y < 0 ? -texture.Height : texture.Height);
            var dest = new Rectangle(centre.X, centre.Y, width, height);
            DrawTexturePro(texture, source, dest, new Vector2(width / 2f, height / 2f), -obj.WorldRotation, renderer.Color.ToRay());
        }
    }
}
