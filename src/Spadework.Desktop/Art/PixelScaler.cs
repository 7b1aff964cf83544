/*
 * Maps each output pixel back to a rectangle of the source and sums colour, alpha and area over
 * the pixels beneath it, then divides once.
 */
namespace Spadework.Desktop.Art;

/// <summary>Shrinks straight-alpha RGBA art by area averaging (weighted by alpha, so soft edges do not darken).</summary>
public static class PixelScaler
{
    /// <summary>The image at <paramref name="width"/> x <paramref name="height"/>, no larger than the source.</summary>
    public static byte[] Shrink(byte[] rgba, int sourceWidth, int sourceHeight, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != sourceWidth * sourceHeight * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        if (width <= 0 || height <= 0 || width > sourceWidth || height > sourceHeight)
            throw new ArgumentOutOfRangeException(nameof(width), "The target must be positive and no larger than the source.");
        // Copies even when nothing shrinks, because FacePainter.PaintKept passes the pixels of a
        // canvas that later paintings overwrite.
        if (width == sourceWidth && height == sourceHeight) return (byte[])rgba.Clone();

        var output = new byte[width * height * 4];
        double sx = (double)sourceWidth / width, sy = (double)sourceHeight / height;
        for (int y = 0; y < height; y++)
        {
            double top = y * sy, bottom = top + sy;
            for (int x = 0; x < width; x++)
            {
                double left = x * sx, right = left + sx;
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                // Edge rows count by the fraction covered: from 3 rows to 2, output row 1 spans
                // 1.5 to 3 and takes half of row 1 and all of row 2. The sourceHeight test keeps a
                // bottom rounded past the last row inside the buffer.
                for (int v = (int)top; v < bottom && v < sourceHeight; v++)
                {
                    double wy = Math.Min(bottom, v + 1) - Math.Max(top, v);
                    for (int u = (int)left; u < right && u < sourceWidth; u++)
                    {
                        double w = wy * (Math.Min(right, u + 1) - Math.Max(left, u));
                        int i = (v * sourceWidth + u) * 4;
                        double alpha = rgba[i + 3] * w;
                        r += rgba[i] * alpha;
                        g += rgba[i + 1] * alpha;
                        b += rgba[i + 2] * alpha;
                        a += alpha;
                        area += w;
                    }
                }
                int o = (y * width + x) * 4;
                // Where the summed alpha is zero there is nothing to divide by, so the colour
                // bytes stay 0.
                if (a > 0)
                {
                    output[o] = (byte)Math.Round(r / a);
                    output[o + 1] = (byte)Math.Round(g / a);
                    output[o + 2] = (byte)Math.Round(b / a);
                }
                // Alpha divides by area, not by summed alpha: equal parts opaque and clear give
                // 127.5, rounded to 128, with the opaque part's colour unchanged.
                output[o + 3] = (byte)Math.Round(a / area);
            }
        }
        return output;
    }
}
