using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Spadework.Engine.Storage;

namespace LocalServices;

/// <summary>Paints the sample catalogue's icons: a coloured tile with a pale disc and ring, 128 x 128.</summary>
public static class SampleIcons
{
    public const int Size = 128;

    public static readonly (string FileName, byte R, byte G, byte B)[] Icons =
    [
        ("rummy-harbor.png", 0x1f, 0x6f, 0xb5),
        ("patience-garden.png", 0x2e, 0x9e, 0x4f),
        ("domino-lane.png", 0xc8, 0x4b, 0x31),
    ];

    /// <summary>Writes every icon missing from <paramref name="iconFolder"/>; returns the names written.</summary>
    public static IReadOnlyList<string> EnsureExist(string iconFolder)
    {
        var written = new List<string>();
        foreach (var (fileName, r, g, b) in Icons)
        {
            string path = Path.Combine(iconFolder, fileName);
            if (File.Exists(path)) continue;
            AtomicFile.WriteAllBytes(path, ImageCodec.EncodePng(Paint(r, g, b, fileName)));
            written.Add(fileName);
        }
        return written;
    }

    private static Texture Paint(byte r, byte g, byte b, string name)
    {
        var pixels = new byte[Size * Size * 4];
        const float centre = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float distance = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                // A pale disc inside a ring in the tile's own colour, on the full-colour tile.
                float pale = distance < 30 ? 0.85f : distance is >= 38 and < 46 ? 0.55f : 0f;
                int i = (y * Size + x) * 4;
                pixels[i] = Mix(r, pale);
                pixels[i + 1] = Mix(g, pale);
                pixels[i + 2] = Mix(b, pale);
                pixels[i + 3] = 255;
            }
        }
        return new Texture(Size, Size, pixels, name);
    }

    private static byte Mix(byte channel, float towardsWhite) => (byte)Math.Round(channel + (255 - channel) * towardsWhite);
}
