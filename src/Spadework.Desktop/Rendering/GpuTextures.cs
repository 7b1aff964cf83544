using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Spadework.Engine.Graphics.Texture;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Uploads the engine's images to the GPU once, keeps the handle in <see cref="EngineTexture.BackendData"/>
/// and uploads again when the image's version changes (new pixels come with a new version). Once uploaded,
/// the CPU copy of the pixels is let go: nothing draws from it again.
/// </summary>
public sealed class GpuTextures : IDisposable
{
    private readonly List<Texture2D> _owned = new();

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

    /// <summary>The GPU texture of an engine image; false when it has no pixels and no handle of ours.</summary>
    public bool TryGet(EngineTexture texture, bool mipmaps, out Texture2D handle)
    {
        // Without its pixels a texture keeps the levels it was uploaded with.
        if (texture.BackendData is Uploaded up && up.Version == texture.Version && (up.Mipmapped || !mipmaps || texture.Pixels == null))
        {
            handle = up.Handle;
            return true;
        }
        if (texture.Pixels == null)
        {
            handle = default;
            return false;
        }
        if (texture.BackendData is Uploaded stale) Release(stale.Handle);
        var fresh = new Uploaded { Handle = Upload(texture.Pixels, texture.Width, texture.Height, mipmaps), Version = texture.Version, Mipmapped = mipmaps };
        texture.BackendData = fresh;
        ReleasedBytes += texture.Pixels.LongLength;
        texture.ReleasePixels();
        handle = fresh.Handle;
        return true;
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
