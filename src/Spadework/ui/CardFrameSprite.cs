using System.Numerics;
using Spadework.Engine.Graphics;

namespace Spadework.Ui;

/// <summary>A rounded frame the size of a card, in one colour with a darker inner edge, on a transparent middle.</summary>
public static class CardFrameSprite
{
    /// <summary>A frame's size in a card's local units: a little larger than the card it goes round.</summary>
    public static readonly Vector2 Size = new(1.1f, 1.5f);

    public static Sprite Create(string name, Color colour)
    {
        byte red = ToByte(colour.R), green = ToByte(colour.G), blue = ToByte(colour.B);
        const int width = 110, height = 150, border = 7, radius = 12;
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float outside = RoundedBoxDistance(x + 0.5f, y + 0.5f, width, height, radius);
                if (outside > 0f || outside < -border) continue;
                int i = (y * width + x) * 4;
                bool innerEdge = outside < -border + 1.5f;
                pixels[i] = innerEdge ? (byte)(red / 3) : red;
                pixels[i + 1] = innerEdge ? (byte)(green / 3) : green;
                pixels[i + 2] = innerEdge ? (byte)(blue / 3) : blue;
                pixels[i + 3] = 255;
            }
        }
        return new Sprite(name, new Texture(width, height, pixels, name));
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    /// <summary>Signed distance to the edge of a rounded box: negative inside.</summary>
    private static float RoundedBoxDistance(float x, float y, int width, int height, int radius)
    {
        float qx = MathF.Abs(x - width / 2f) - (width / 2f - radius);
        float qy = MathF.Abs(y - height / 2f) - (height / 2f - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }
}
