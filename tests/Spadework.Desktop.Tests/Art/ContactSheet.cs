/*
 * Composes equally sized RGBA images into one grid on a felt background and writes the result as a
 * PNG. Compose sizes the sheet and blends each image at the place Origin gives, so callers can use
 * Origin with the same sizes and column count to find a card again.
 */
using StbImageWriteSharp;

namespace Spadework.Desktop.Tests.Art;

/// <summary>Lays card images out on a felt-green sheet so the deck can be looked at as a whole.</summary>
internal static class ContactSheet
{
    public const int Gap = 8;
    public static readonly byte[] Felt = [38, 104, 60, 255];

    /// <summary>RGBA sheet with the images in rows of <paramref name="columns"/>, each composited over the felt.</summary>
    public static (byte[] Pixels, int Width, int Height) Compose(IReadOnlyList<byte[]> images, int imageWidth, int imageHeight, int columns)
    {
        // Rounds up so that a part-filled row still gets its space: 53 images in 13 columns give
        // 65 / 13 = 5 rows.
        int rows = (images.Count + columns - 1) / columns;
        int width = Gap + columns * (imageWidth + Gap), height = Gap + rows * (imageHeight + Gap);
        var sheet = new byte[width * height * 4];
        // Felt goes down first because the blending below reads it back. Only the three colour
        // bytes are written after this, so the sheet stays opaque throughout.
        for (int i = 0; i < sheet.Length; i += 4) Felt.CopyTo(sheet, i);

        for (int k = 0; k < images.Count; k++)
        {
            var (left, top) = Origin(k, imageWidth, imageHeight, columns);
            for (int y = 0; y < imageHeight; y++)
                for (int x = 0; x < imageWidth; x++)
                {
                    int from = (y * imageWidth + x) * 4, to = ((top + y) * width + left + x) * 4;
                    float alpha = images[k][from + 3] / 255f;
                    for (int c = 0; c < 3; c++)
                        sheet[to + c] = (byte)(images[k][from + c] * alpha + sheet[to + c] * (1f - alpha) + 0.5f);
                }
        }
        return (sheet, width, height);
    }

    /// <summary>
    /// Index 14 with 13 columns falls in column 1, row 1, one image and two gaps in from the left
    /// and from the top.
    /// </summary>
    public static (int Left, int Top) Origin(int index, int imageWidth, int imageHeight, int columns) =>
        (Gap + index % columns * (imageWidth + Gap), Gap + index / columns * (imageHeight + Gap));

    public static void WritePng(string path, byte[] pixels, int width, int height)
    {
        using var file = File.Create(path);
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, file);
    }
}
