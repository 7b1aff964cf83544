using Spadework.Engine.Graphics;

namespace Spadework.Desktop.Art;

/// <summary>
/// The table's felt, painted by code: a rich green with a fine fibre grain and soft mottling, darkening
/// towards the edges, with a faint inlaid oval where the tricks are played. It is painted landscape and
/// covers the whole screen; a portrait screen shows it turned a quarter.
/// </summary>
public static class FeltArt
{
    public const string Name = "Table_Felt";

    /// <summary>16 : 10, the shape of the first window; other shapes stretch it a little, which the cloth hides.</summary>
    public const int Width = 768, Height = 480;

    /// <summary>Width over height, the unit of the painting's coordinates.</summary>
    private const float Aspect = (float)Width / Height;

    /// <summary>
    /// The felt's sprite, without pixels: they are painted on the frame that first draws the table, and let go
    /// again while the table is not shown (the menu shows no cloth).
    /// </summary>
    public static Sprite Create(int colour = 0) => new(Name, new Texture(Width, Height, null, Name) { PaintAgain = () => Paint(colour) });

    /// <summary>Paints the felt in another colour from its next draw on.</summary>
    public static void Recolour(Texture felt, int colour)
    {
        felt.PaintAgain = () => Paint(colour);
        felt.Invalidate(Width, Height);
    }

    /// <param name="colour">One of <see cref="FeltColours"/>; 0 is the green cloth.</param>
    public static byte[] Paint(int colour = 0)
    {
        var pixels = new byte[Width * Height * 4];
        var (centre, edge) = FeltColours.Of(colour);
        Parallel.For(0, Height, y => PaintRow(pixels, y, centre, edge));
        return pixels;
    }

    private static void PaintRow(byte[] pixels, int y, (float R, float G, float B) centre, (float R, float G, float B) edge)
    {
        // In heights of the painting, from its centre, y up.
        float wy = 0.5f - (y + 0.5f) / Height;
        for (int x = 0; x < Width; x++)
        {
            float wx = ((x + 0.5f) / Width - 0.5f) * Aspect;

            float ex = wx / (0.55f * Aspect), ey = wy / 0.56f;
            float r = MathF.Sqrt(ex * ex + ey * ey);
            float shade = SmoothStep(0.30f, 1.18f, r);
            shade = shade * shade * (3f - 2f * shade) * 0.85f + shade * 0.15f;

            float red = Lerp(centre.R, edge.R, shade);
            float green = Lerp(centre.G, edge.G, shade);
            float blue = Lerp(centre.B, edge.B, shade);

            // Grain: per-pixel fibre noise plus low-frequency mottling, as a brightness factor.
            float grain = Hash(x, y) - 0.5f;
            float fibre = Hash(x / 2 + 7919, y * 3 + (x & 1)) - 0.5f;
            float mottle = ValueNoise(x / 37f, y / 37f) - 0.5f;
            float light = 1f + grain * 0.075f + fibre * 0.035f + mottle * 0.06f;

            // The inlaid oval: a thin, slightly lighter line.
            float ox = wx / 0.36f, oy = wy / 0.25f;
            float ring = MathF.Abs(MathF.Sqrt(ox * ox + oy * oy) - 1f) * 2.0f;
            float line = Math.Clamp(1f - ring / 0.014f, 0f, 1f);
            light += line * 0.16f;

            int i = (y * Width + x) * 4;
            pixels[i] = ToByte(red * light);
            pixels[i + 1] = ToByte(green * light);
            pixels[i + 2] = ToByte(blue * light);
            pixels[i + 3] = 255;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>A repeatable pseudo-random value from 0 to 1 for an integer lattice point.</summary>
    private static float Hash(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static float ValueNoise(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float top = Lerp(Hash(x0, y0), Hash(x0 + 1, y0), fx);
        float bottom = Lerp(Hash(x0, y0 + 1), Hash(x0 + 1, y0 + 1), fx);
        return Lerp(top, bottom, fy);
    }
}
