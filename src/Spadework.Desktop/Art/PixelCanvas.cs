using System.Numerics;
using System.Runtime.CompilerServices;
using Spadework.Engine.Graphics;

namespace Spadework.Desktop.Art;

/// <summary>An 8-bit RGBA image (straight alpha, rows top down) that the card painters draw into.</summary>
internal sealed class PixelCanvas
{
    private readonly byte[] _rgba;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
    }

    private PixelCanvas(PixelCanvas source)
    {
        Width = source.Width;
        Height = source.Height;
        _rgba = (byte[])source._rgba.Clone();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels themselves, not a copy: take them once painting is done.</summary>
    public byte[] Pixels => _rgba;

    public PixelCanvas Clone() => new(this);

    /// <summary>Takes the pixels of a canvas of the same size.</summary>
    public void CopyFrom(PixelCanvas source)
    {
        if (source.Width != Width || source.Height != Height) throw new ArgumentException("The canvases differ in size.", nameof(source));
        source._rgba.CopyTo(_rgba, 0);
    }

    public void Set(int x, int y, Color color)
    {
        int i = (y * Width + x) * 4;
        _rgba[i] = ToByte(color.R); _rgba[i + 1] = ToByte(color.G); _rgba[i + 2] = ToByte(color.B); _rgba[i + 3] = ToByte(color.A);
    }

    /// <summary>Paints over the colour by <paramref name="coverage"/> times the colour's alpha; the pixel's own alpha is kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Blend(int x, int y, Color color, float coverage)
    {
        float k = coverage * color.A;
        if (k <= 0f) return;
        int i = (y * Width + x) * 4;
        _rgba[i] = Mix(_rgba[i], color.R, k);
        _rgba[i + 1] = Mix(_rgba[i + 1], color.G, k);
        _rgba[i + 2] = Mix(_rgba[i + 2], color.B, k);
    }

    /// <summary>Fills a shape given by its signed distance in pixels, visiting only the pixels of <paramref name="bounds"/>.</summary>
    public void Fill(Func<Vector2, float> distance, Color color, (int Left, int Top, int Right, int Bottom) bounds) =>
        Paint(distance, float.NaN, 0f, color, bounds);

    /// <summary>Strokes the outline of a shape: the band within <paramref name="width"/>/2 of its edge, shifted by <paramref name="inset"/> inward.</summary>
    public void Outline(Func<Vector2, float> distance, float width, float inset, Color color, (int Left, int Top, int Right, int Bottom) bounds) =>
        Paint(distance, width, inset, color, bounds);

    /// <summary>Paints the colour through a mask placed with its top-left corner at (left, top); turned half a turn on request.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Stamp(CoverageMask mask, int left, int top, Color color, bool halfTurn = false)
    {
        for (int my = 0; my < mask.Height; my++)
        {
            int y = top + my;
            if (y < 0 || y >= Height) continue;
            for (int mx = 0; mx < mask.Width; mx++)
            {
                int x = left + mx;
                if (x < 0 || x >= Width) continue;
                float c = halfTurn ? mask[mask.Width - 1 - mx, mask.Height - 1 - my] : mask[mx, my];
                if (c > 0f) Blend(x, y, color, c);
            }
        }
    }

    /// <summary>Stamps the mask centred on a point.</summary>
    public void StampCentred(CoverageMask mask, float centreX, float centreY, Color color, bool halfTurn = false) =>
        Stamp(mask, (int)MathF.Round(centreX - mask.Width / 2f), (int)MathF.Round(centreY - mask.Height / 2f), color, halfTurn);

    private static byte Mix(byte under, float over, float k) => (byte)(under + (over * 255f - under) * k + 0.5f);

    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);

    /// <summary>Fills when <paramref name="bandWidth"/> is NaN, otherwise strokes a band around the edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Paint(Func<Vector2, float> distance, float bandWidth, float inset, Color color, (int Left, int Top, int Right, int Bottom) bounds)
    {
        int left = Math.Max(0, bounds.Left), top = Math.Max(0, bounds.Top);
        int right = Math.Min(Width, bounds.Right), bottom = Math.Min(Height, bounds.Bottom);
        bool fill = float.IsNaN(bandWidth);
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                Blend(x, y, color, CoverageMask.EdgeCoverage(fill ? d : MathF.Abs(d + inset) - bandWidth / 2f));
            }
    }
}
