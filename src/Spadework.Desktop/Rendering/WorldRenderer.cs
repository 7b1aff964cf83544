using System.Numerics;
using Raylib_cs;
using Spadework.Engine.Graphics;
using Color = Raylib_cs.Color;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>One sprite as it is drawn: texture, source and destination in viewport pixels, turn and tint.</summary>
public readonly struct SpriteDraw(SpriteRenderer renderer, uint textureId, int textureVersion, Rectangle source, Rectangle dest, float rotation, Color tint)
{
    public readonly SpriteRenderer Renderer = renderer;
    public readonly uint TextureId = textureId;
    public readonly int TextureVersion = textureVersion;
    public readonly Rectangle Source = source;
    public readonly Rectangle Dest = dest;
    public readonly float Rotation = rotation;
    public readonly Color Tint = tint;

    /// <summary>Would draw exactly the same pixels (compared field by field, without boxing).</summary>
    public bool SameAs(in SpriteDraw o) =>
        ReferenceEquals(Renderer, o.Renderer) && TextureId == o.TextureId && TextureVersion == o.TextureVersion
        && Same(Source, o.Source) && Same(Dest, o.Dest) && Rotation == o.Rotation
        && Tint.R == o.Tint.R && Tint.G == o.Tint.G && Tint.B == o.Tint.B && Tint.A == o.Tint.A;

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}

/// <summary>
/// Works out where the world's sprites fall in the viewport through the engine's orthographic camera,
/// and draws any run of them.
/// </summary>
public sealed class WorldRenderer
{
    private readonly GpuTextures _textures;
    private readonly Dictionary<uint, Texture2D> _byId = new();
    private SpriteDraw[] _draws = new SpriteDraw[128];

    public WorldRenderer(GpuTextures textures) => _textures = textures;

    public int Count { get; private set; }

    public ReadOnlySpan<SpriteDraw> Draws => _draws.AsSpan(0, Count);

    /// <summary>Fills <see cref="Draws"/> from the gathered sprites, in drawing order.</summary>
    public void Prepare(DrawList list, Camera camera)
    {
        Count = 0;
        float ppu = camera.PixelsPerUnit;
        if (_draws.Length < list.SpriteCount) _draws = new SpriteDraw[Math.Max(list.SpriteCount, _draws.Length * 2)];
        for (int i = 0; i < list.SpriteCount; i++)
        {
            var renderer = list.Sprite(i);
            var texture = renderer.Sprite!.Texture;
            var obj = renderer.GameObject;
            var scale = obj.LossyScale * renderer.Size;
            float width = MathF.Abs(scale.X) * ppu, height = MathF.Abs(scale.Y) * ppu;
            if (width < 0.01f || height < 0.01f) continue;
            if (!_textures.TryGet(texture, width, height, out var handle)) continue;
            _byId[handle.Id] = handle;

            var position = obj.WorldPosition;
            var world = renderer.DrawOffset == Vector2.Zero
                ? new Vector2(position.X, position.Y)
                : Vector2.Transform(renderer.DrawOffset, obj.LocalToWorld);
            var centre = camera.WorldToScreen(new Vector2(world.X, world.Y));

            // A negative scale mirrors the image; raylib turns clockwise on screen, the world counter-clockwise.
            var source = new Rectangle(0, 0, scale.X < 0 ? -handle.Width : handle.Width, scale.Y < 0 ? -handle.Height : handle.Height);
            _draws[Count++] = new SpriteDraw(renderer, handle.Id, texture.Version, source,
                new Rectangle(centre.X, centre.Y, width, height), -obj.WorldRotation, renderer.Color.ToRay());
        }
    }

    /// <summary>How many of the prepared sprites, from the first, are background.</summary>
    public static int BackgroundLength(ReadOnlySpan<SpriteDraw> draws)
    {
        int n = 0;
        while (n < draws.Length && draws[n].Renderer.SortingOrder < 0) n++;
        return n;
    }

    /// <summary>
    /// Draws the prepared sprites in order with the viewport's top-left corner at <paramref name="origin"/>,
    /// leaving out those that cannot touch <paramref name="clip"/> (window pixels) when one is given.
    /// </summary>
    public void DrawAll(Vector2 origin, Rectangle? clip)
    {
        for (int i = 0; i < Count; i++)
        {
            ref readonly var d = ref _draws[i];
            if (clip is { } box && !DamageBoxes.Overlap(Moved(WorldDamage.Bounds(d), origin), box)) continue;
            if (!_byId.TryGetValue(d.TextureId, out var texture)) continue;
            var dest = new Rectangle(d.Dest.X + origin.X, d.Dest.Y + origin.Y, d.Dest.Width, d.Dest.Height);
            DrawTexturePro(texture, d.Source, dest, new Vector2(d.Dest.Width / 2f, d.Dest.Height / 2f), d.Rotation, d.Tint);
        }
    }

    private static Rectangle Moved(Rectangle r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);
}
