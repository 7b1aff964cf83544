using Raylib_cs;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Anti-aliased quarter-circle images for rounded corners and round knobs, painted at the exact pixel size
/// they are drawn at, so edges stay clean without multisampling. Cached by size.
/// </summary>
public sealed class CornerTextures : IDisposable
{
    private const int MaxEntries = 96;
    private const int DiscSize = 256;

    private readonly GpuTextures _gpu;
    private readonly Dictionary<(int radius, int width), Texture2D> _corners = new();
    private Texture2D _disc;

    public CornerTextures(GpuTextures gpu) => _gpu = gpu;

    /// <summary>Ring widths are kept in quarter pixels.</summary>
    public static int QuantiseWidth(float pixels) => Math.Max(0, (int)MathF.Round(pixels * 4f));

    /// <summary>
    /// The top-left corner of a rounded rectangle of a whole-pixel radius: a square of that many pixels whose
    /// bottom-right corner is the circle's centre. With a ring width above zero only the outline ring is painted.
    /// </summary>
    public Texture2D Corner(int radius, int ringWidthQ)
    {
        radius = Math.Max(1, radius);
        var key = (radius, ringWidthQ);
        if (_corners.TryGetValue(key, out var texture)) return texture;
        if (_corners.Count >= MaxEntries) Clear();
        float ring = ringWidthQ / 4f;
        int size = radius;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float coverage = Coverage(x, y, size, radius, ring);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(coverage * 255f + 0.5f);
            }
        texture = _gpu.Upload(pixels, size, size, mipmaps: false);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        _corners[key] = texture;
        return texture;
    }

    /// <summary>A white disc for knobs drawn at any size (mipmapped, so small ones stay smooth).</summary>
    public Texture2D Disc
    {
        get
        {
            if (_disc.Id != 0) return _disc;
            var pixels = new byte[DiscSize * DiscSize * 4];
            float r = DiscSize / 2f - 1f;
            for (int y = 0; y < DiscSize; y++)
                for (int x = 0; x < DiscSize; x++)
                {
                    float dx = x + 0.5f - DiscSize / 2f, dy = y + 0.5f - DiscSize / 2f;
                    float d = MathF.Sqrt(dx * dx + dy * dy) - r;
                    int i = (y * DiscSize + x) * 4;
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                    pixels[i + 3] = (byte)(Math.Clamp(0.5f - d, 0f, 1f) * 255f + 0.5f);
                }
            _disc = _gpu.Upload(pixels, DiscSize, DiscSize, mipmaps: true);
            return _disc;
        }
    }

    /// <summary>Coverage of one pixel by the disc (or ring) whose centre is the square's bottom-right corner, from 4 x 4 samples.</summary>
    private static float Coverage(int x, int y, int size, float radius, float ring)
    {
        const int n = 4;
        int inside = 0;
        for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
            {
                float px = x + (sx + 0.5f) / n - size, py = y + (sy + 0.5f) / n - size;
                float d = MathF.Sqrt(px * px + py * py);
                if (d <= radius && (ring <= 0f || d >= radius - ring)) inside++;
            }
        return inside / (float)(n * n);
    }

    private void Clear()
    {
        foreach (var t in _corners.Values) _gpu.Release(t);
        _corners.Clear();
    }

    public void Dispose() => Clear();
}
