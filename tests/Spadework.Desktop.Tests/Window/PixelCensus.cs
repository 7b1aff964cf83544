using Spadework.Engine.Graphics;

namespace Spadework.Desktop.Tests.Window;

/// <summary>Counts the kinds of pixel a card table shows inside a box of a captured image.</summary>
public readonly record struct PixelCensus(int Total, int CardWhite, int RedInk, int BlackInk, int BackBlue, int Gold)
{
    public double Share(int count) => Total == 0 ? 0 : (double)count / Total;

    public static PixelCensus Of(Texture image, int left, int top, int right, int bottom)
    {
        var px = image.Pixels ?? throw new ArgumentException("The image has no pixels.");
        int total = 0, white = 0, red = 0, black = 0, blue = 0, gold = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y++)
            for (int x = Math.Max(0, left); x < Math.Min(image.Width, right); x++)
            {
                int i = (y * image.Width + x) * 4;
                int r = px[i], g = px[i + 1], b = px[i + 2];
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                total++;
                // Card paper, also under the bid panel's light shade.
                if (min >= 185 && max - min <= 30) white++;
                // Heart and diamond ink.
                else if (r > 130 && g < 90 && b < 100) red++;
                // Spade and club ink: dark and grey, unlike the cloth's dark greens.
                else if (max < 80 && g - r < 15 && g - b < 12) black++;
                // The back's navy field and lattice.
                else if (b > 80 && b > r + 40 && b > g + 30) blue++;
                // The gold of the main buttons.
                else if (r > 170 && g > 120 && b < 130 && r - b > 70) gold++;
            }
        return new PixelCensus(total, white, red, black, blue, gold);
    }

    /// <summary>Share of the box's pixels within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public static double ShareNear(Texture image, int left, int top, int right, int bottom, (int R, int G, int B) colour, int tolerance)
    {
        var px = image.Pixels ?? throw new ArgumentException("The image has no pixels.");
        int total = 0, near = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y++)
            for (int x = Math.Max(0, left); x < Math.Min(image.Width, right); x++)
            {
                int i = (y * image.Width + x) * 4;
                total++;
                if (Math.Abs(px[i] - colour.R) <= tolerance && Math.Abs(px[i + 1] - colour.G) <= tolerance && Math.Abs(px[i + 2] - colour.B) <= tolerance) near++;
            }
        return total == 0 ? 0 : (double)near / total;
    }

    public override string ToString() =>
        $"{Total} px: white {Share(CardWhite):P0}, red {RedInk}, black {BlackInk}, back blue {Share(BackBlue):P1}, gold {Share(Gold):P0}";
}
