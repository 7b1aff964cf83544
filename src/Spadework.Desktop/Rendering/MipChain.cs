namespace Spadework.Desktop.Rendering;

/// <summary>
/// Builds a texture's smaller levels on the CPU (averaging 2 x 2 blocks, weighted by alpha so transparent
/// edges do not darken), laid out one level after another as the GPU upload expects.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels down to 1 x 1.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// All levels of straight-alpha RGBA pixels, level 0 first, in a pooled buffer that may be longer than the
    /// chain; hand it back with <see cref="Return"/> once uploaded.
    /// </summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        int levels = LevelCount(width, height);
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        var chain = System.Buffers.ArrayPool<byte>.Shared.Rent(total);
        Buffer.BlockCopy(rgba, 0, chain, 0, width * height * 4);
        int source = 0, sw = width, sh = height;
        int target = width * height * 4;
        for (int l = 1; l < levels; l++)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            Halve(chain, source, sw, sh, target, tw, th);
            source = target;
            target += tw * th * 4;
            sw = tw;
            sh = th;
        }
        return chain;
    }

    public static void Return(byte[] chain) => System.Buffers.ArrayPool<byte>.Shared.Return(chain);

    private static void Halve(byte[] px, int source, int sw, int sh, int target, int tw, int th)
    {
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                int a = 0, r = 0, g = 0, b = 0;
                Accumulate(px, source + (y0 * sw + x0) * 4, ref r, ref g, ref b, ref a);
                Accumulate(px, source + (y0 * sw + x1) * 4, ref r, ref g, ref b, ref a);
                Accumulate(px, source + (y1 * sw + x0) * 4, ref r, ref g, ref b, ref a);
                Accumulate(px, source + (y1 * sw + x1) * 4, ref r, ref g, ref b, ref a);
                int o = target + (y * tw + x) * 4;
                if (a > 0)
                {
                    px[o] = (byte)((r + a / 2) / a);
                    px[o + 1] = (byte)((g + a / 2) / a);
                    px[o + 2] = (byte)((b + a / 2) / a);
                }
                else
                {
                    px[o] = px[o + 1] = px[o + 2] = 0;
                }
                px[o + 3] = (byte)((a + 2) / 4);
            }
    }

    private static void Accumulate(byte[] px, int i, ref int r, ref int g, ref int b, ref int a)
    {
        int alpha = px[i + 3];
        r += px[i] * alpha;
        g += px[i + 1] * alpha;
        b += px[i + 2] * alpha;
        a += alpha;
    }
}
