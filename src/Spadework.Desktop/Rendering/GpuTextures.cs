using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Spadework.Engine.Graphics.Texture;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Uploads the engine's images to the GPU once, keeps the handle in <see cref="EngineTexture.BackendData"/>
/// and uploads again when the image's version changes (new pixels come with a new version). Once uploaded,
/// the CPU copy of the pixels is let go: nothing draws from it again. An image gets smaller levels (mipmaps,
/// a third more memory) only once it is drawn at under half its size, where plain filtering would skip pixels.
/// An image that can be painted again (<see cref="EngineTexture.PaintAgain"/>, the card faces) is painted when it
/// is first drawn and let go entirely once it goes undrawn (<see cref="UndrawnArt"/>).
/// </summary>
public sealed class GpuTextures : IDisposable
{
    private readonly List<Texture2D> _owned = new();
    private readonly UndrawnArt _undrawn = new();
    private readonly Action<EngineTexture> _letGo;

    public GpuTextures() => _letGo = LetGo;

    /// <summary>Called before a frame is prepared, with the frame loop's clock in seconds.</summary>
    public void FrameStarts(double now) => _undrawn.FrameStarts(now);

    /// <summary>After a drawn frame: lets go of the images painted on demand that have gone undrawn for a while.</summary>
    public void LetGoUndrawn() => _undrawn.LetGoUndrawn(_letGo);

    private void LetGo(EngineTexture texture)
    {
        if (texture.BackendData is Uploaded up) Release(up.Handle);
        texture.BackendData = null;
        texture.ReleasePixels();
    }

    private sealed class Uploaded
    {
        public Texture2D Handle;
        public int Version;
        public bool Mipmapped;
    }

    /// <summary>Number of uploads so far (a changing figure at idle would mean re-uploading every frame).</summary>
    public int UploadCount { get; private set; }

    /// <summary>Bytes of CPU pixel copies let go since <see cref="TakeReleasedBytes"/> was last asked.</summary>
    public long ReleasedBytes { get; private set; }

    /// <summary>The bytes let go since the last call, counting from zero again.</summary>
    public long TakeReleasedBytes()
    {
        long released = ReleasedBytes;
        ReleasedBytes = 0;
        return released;
    }

    /// <summary>Below this share of its size in either direction an image is drawn from smaller levels.</summary>
    public const float MipmapBelow = 0.5f;

    /// <summary>Times smaller levels were made on the GPU for an image already uploaded without them.</summary>
    public int GpuMipmapCount { get; private set; }

    /// <summary>Whether an image of this size drawn <paramref name="drawnWidth"/> x <paramref name="drawnHeight"/> pixels needs smaller levels.</summary>
    public static bool NeedsMipmaps(int width, int height, float drawnWidth, float drawnHeight) =>
        MathF.Abs(drawnWidth) < width * MipmapBelow || MathF.Abs(drawnHeight) < height * MipmapBelow;

    /// <summary>
    /// The GPU texture of an engine image about to be drawn <paramref name="drawnWidth"/> x <paramref name="drawnHeight"/>
    /// pixels; false when it has no pixels and no handle of ours.
    /// </summary>
    public bool TryGet(EngineTexture texture, float drawnWidth, float drawnHeight, out Texture2D handle)
    {
        bool mipmaps = NeedsMipmaps(texture.Width, texture.Height, drawnWidth, drawnHeight);
        _undrawn.Drawn(texture);
        if (texture.BackendData is Uploaded up && up.Version == texture.Version)
        {
            if (mipmaps && !up.Mipmapped)
            {
                if (texture.Pixels == null) AddGpuMipmaps(up);
                else return Fresh(texture, mipmaps: true, out handle);
            }
            handle = up.Handle;
            return true;
        }
        if (!texture.EnsurePixels())
        {
            handle = default;
            return false;
        }
        return Fresh(texture, mipmaps, out handle);
    }

    /// <summary>
    /// Uploads an image now, without smaller levels, and lets go of its pixels, so that it holds no memory twice
    /// while it waits to be drawn; nothing when it is uploaded already or has no pixels.
    /// </summary>
    public void Preload(EngineTexture texture)
    {
        if (texture.BackendData is Uploaded up && up.Version == texture.Version) return;
        if (texture.Pixels == null) return;
        // Counted as drawn: an image painted for a draw that never comes is let go like any other.
        _undrawn.Drawn(texture);
        Fresh(texture, mipmaps: false, out _);
    }

    private bool Fresh(EngineTexture texture, bool mipmaps, out Texture2D handle)
    {
        if (texture.BackendData is Uploaded stale) Release(stale.Handle);
        var fresh = new Uploaded { Handle = Upload(texture.Pixels!, texture.Width, texture.Height, mipmaps), Version = texture.Version, Mipmapped = mipmaps };
        texture.BackendData = fresh;
        ReleasedBytes += texture.Pixels!.LongLength;
        texture.ReleasePixels();
        handle = fresh.Handle;
        return true;
    }

    /// <summary>
    /// The pixels are gone, so the GPU makes the smaller levels from the texture itself. The first time costs
    /// software OpenGL a shader compile (some tens of milliseconds); the game's own cards are painted at the size
    /// they are drawn, so this is for the odd image drawn far smaller than anything planned for.
    /// </summary>
    private void AddGpuMipmaps(Uploaded up)
    {
        var handle = up.Handle;
        GenTextureMipmaps(ref handle);
        SetTextureFilter(handle, TextureFilter.Trilinear);
        for (int i = 0; i < _owned.Count; i++)
            if (_owned[i].Id == handle.Id) _owned[i] = handle;
        up.Handle = handle;
        up.Mipmapped = true;
        GpuMipmapCount++;
    }

    /// <summary>
    /// Uploads straight-alpha RGBA pixels; with mipmaps the texture stays smooth when drawn small. The levels
    /// are built on the CPU: the GPU's own mipmap pass costs software OpenGL a long first-time compile.
    /// </summary>
    public unsafe Texture2D Upload(byte[] rgba, int width, int height, bool mipmaps)
    {
        Texture2D texture;
        byte[]? chain = mipmaps ? MipChain.Build(rgba, width, height) : null;
        var data = chain ?? rgba;
        fixed (byte* p = data)
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = mipmaps ? MipChain.LevelCount(width, height) : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
        }
        if (chain != null) MipChain.Return(chain);
        if (mipmaps)
        {
            SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        SetTextureWrap(texture, TextureWrap.Clamp);
        _owned.Add(texture);
        UploadCount++;
        return texture;
    }

    public void Release(Texture2D texture)
    {
        for (int i = 0; i < _owned.Count; i++)
        {
            if (_owned[i].Id != texture.Id) continue;
            UnloadTexture(texture);
            _owned.RemoveAt(i);
            return;
        }
    }

    public void Dispose()
    {
        foreach (var t in _owned) UnloadTexture(t);
        _owned.Clear();
    }
}
