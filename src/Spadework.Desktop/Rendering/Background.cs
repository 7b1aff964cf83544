using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// The sprites drawn below everything (sorting order under zero: the table's cloth), kept in an image of their
/// own, so repainting the world's image never redraws the cloth.
/// </summary>
internal sealed class Background : IDisposable
{
    private readonly WorldRenderer _world;
    private RenderTexture2D _image;
    private SpriteDraw[] _draws = new SpriteDraw[4];
    private int _count = -1;

    public Background(WorldRenderer world) => _world = world;

    /// <summary>How many of the prepared sprites, from the first, are background.</summary>
    public static int Length(ReadOnlySpan<SpriteDraw> draws)
    {
        int n = 0;
        while (n < draws.Length && draws[n].Renderer.SortingOrder < 0) n++;
        return n;
    }

    /// <summary>Paints the image again when the background sprites or the size changed; true when it did.</summary>
    public bool Update(ReadOnlySpan<SpriteDraw> draws, int width, int height, Color backdrop)
    {
        bool sized = _image.Id != 0 && _image.Texture.Width == width && _image.Texture.Height == height;
        bool same = sized && _count == draws.Length;
        for (int i = 0; same && i < draws.Length; i++) same = draws[i].SameAs(_draws[i]);
        if (same) return false;
        if (!sized)
        {
            if (_image.Id != 0) UnloadRenderTexture(_image);
            _image = ColorTargets.Load(width, height);
        }
        BeginTextureMode(_image);
        ClearBackground(backdrop);
        _world.DrawRange(0, draws.Length, Vector2.Zero);
        EndTextureMode();
        if (_draws.Length < draws.Length) _draws = new SpriteDraw[draws.Length];
        draws.CopyTo(_draws);
        _count = draws.Length;
        return true;
    }

    /// <summary>Copies the background, or one box of it, onto an image being drawn into.</summary>
    public void CopyTo(RenderTexture2D target, Rectangle? region) => FramebufferCopy.Between(_image, target, region);

    public void Dispose()
    {
        if (_image.Id != 0) UnloadRenderTexture(_image);
        _image = default;
    }
}
