using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spadework.Desktop.Art;

/// <summary>A grey-scale stencil: per pixel, how much of it a shape covers (0 to 1).</summary>
internal sealed class CoverageMask
{
    public CoverageMask(int width, int height, float[] coverage)
    {
        if (coverage.Length != width * height) throw new ArgumentException("Coverage does not match the size.", nameof(coverage));
        Width = width;
        Height = height;
        Coverage = coverage;
    }

    public int Width { get; }
    public int Height { get; }
    public float[] Coverage { get; }

    public float this[int x, int y] => Coverage[y * Width + x];

    /// <summary>
    /// Samples a signed distance (in pixels, negative inside) at every pixel centre. Coverage falls off
    /// linearly across one pixel around the edge, which is what a box filter gives for a straight edge.
    /// The distance must not change faster than the position (true of exact distances and their unions),
    /// which lets whole blocks far from the edge be settled from one sample at their centre.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CoverageMask FromDistance(int width, int height, Func<Vector2, float> distanceInPixels)
    {
        const int block = 8;
        var coverage = new float[width * height];
        for (int top = 0; top < height; top += block)
            for (int left = 0; left < width; left += block)
            {
                int right = Math.Min(left + block, width), bottom = Math.Min(top + block, height);
                float halfDiagonal = MathF.Sqrt((right - left) * (right - left) + (bottom - top) * (bottom - top)) / 2f;
                float atCentre = distanceInPixels(new Vector2((left + right) / 2f, (top + bottom) / 2f));
                float margin = halfDiagonal * 1.25f + 1f;
                if (atCentre > margin) continue;
                bool solid = atCentre < -margin;
                for (int y = top; y < bottom; y++)
                    for (int x = left; x < right; x++)
                        coverage[y * width + x] = solid ? 1f : EdgeCoverage(distanceInPixels(new Vector2(x + 0.5f, y + 0.5f)));
            }
        return new CoverageMask(width, height, coverage);
    }

    public static float EdgeCoverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    /// <summary>The same mask without its empty outer rows and columns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CoverageMask Cropped()
    {
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (this[x, y] <= 0f) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        if (maxX < 0) return new CoverageMask(1, 1, new float[1]);
        int w = maxX - minX + 1, h = maxY - minY + 1;
        var cropped = new float[w * h];
        for (int y = 0; y < h; y++)
            Array.Copy(Coverage, (y + minY) * Width + minX, cropped, y * w, w);
        return new CoverageMask(w, h, cropped);
    }
}
