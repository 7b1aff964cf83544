using Spadework.Engine.Graphics;
using Spadework.Game;
using Spadework.SceneSetup;

namespace Spadework.Desktop.Art;

/// <summary>
/// The deck's art, painted by code: 52 faces and one back as RGBA images (rows top down), with no font
/// or image files needed. Suits: 0 spade, 1 heart, 2 club, 3 diamond; values 2 to 14 (14 is the ace).
/// </summary>
public static class CardArt
{
    /// <summary>Pixel size every card is painted at; 1 : 1.4 like a card in the world.</summary>
    public const int Width = 200, Height = 280;

    /// <summary>Smallest height the cards are kept at, whatever the screen.</summary>
    public const int MinHeight = 56;

    /// <summary>
    /// The card height to keep for a window <paramref name="windowHeight"/> pixels tall: the tallest a card is
    /// drawn in it (<see cref="CardTemplate.LargestScreenShare"/> of its height), at most <see cref="Height"/>.
    /// Larger art would only be shrunk on every draw and hold memory for nothing.
    /// </summary>
    public static int HeightFor(int windowHeight) => HeightFor(windowHeight, CardTemplate.LargestScreenShare);

    /// <summary>The card height to keep where cards are drawn at most <paramref name="share"/> of the window's height.</summary>
    public static int HeightFor(int windowHeight, float share) =>
        windowHeight <= 0 ? Height : Math.Clamp((int)MathF.Ceiling(windowHeight * share), MinHeight, Height);

    /// <summary>The width that goes with a card height.</summary>
    public static int WidthFor(int height) => Math.Max(1, (int)MathF.Round(height * (float)Width / Height));

    public const string BackName = "Card_Back";

    /// <summary>The face's image name, which also names the card object: "Spade_14", "Heart_2".</summary>
    public static string FaceName(int suit, int value)
    {
        Check(suit, value);
        return GameAssets.FaceName((CardType)suit, value);
    }

    /// <param name="fourColour">Spades black, hearts red, diamonds blue, clubs green; else the usual red and black.</param>
    public static byte[] PaintFace(int suit, int value, bool fourColour = false)
    {
        Check(suit, value);
        return FacePainter.Paint(suit, value, fourColour);
    }

    /// <summary>
    /// A face exactly as <see cref="Kept"/> keeps <see cref="PaintFace"/>'s painting <paramref name="height"/> pixels
    /// tall, painted without leaving a full-size image behind.
    /// </summary>
    public static byte[] PaintKeptFace(int suit, int value, bool fourColour, int height)
    {
        Check(suit, value);
        height = Math.Clamp(height, 1, Height);
        return FacePainter.PaintKept(suit, value, fourColour, WidthFor(height), height);
    }

    public static byte[] PaintBack() => BackPainter.Paint();

    public static Sprite CreateBackSprite(int height = Height) => new(BackName, Kept(PaintBack(), height, BackName));

    /// <summary>Paints the back again in place, in one of the <see cref="BackDesigns"/>, kept at <paramref name="height"/> pixels tall.</summary>
    public static void RepaintBack(Sprite back, int design, int height)
    {
        var texture = Kept(BackDesigns.Paint(design), height, BackName);
        back.Texture.Replace(texture.Width, texture.Height, texture.Pixels!);
    }

    /// <summary>A card painted at full size, as an image <paramref name="height"/> pixels tall (shrunk when smaller).</summary>
    public static Texture Kept(byte[] painted, int height, string name)
    {
        height = Math.Clamp(height, 1, Height);
        if (height == Height) return new Texture(Width, Height, painted, name);
        int width = WidthFor(height);
        return new Texture(width, height, PixelScaler.Shrink(painted, Width, Height, width, height), name);
    }

    private static void Check(int suit, int value)
    {
        if (suit is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(suit), suit, "Suit must be 0 to 3.");
        if (value is < 2 or > 14) throw new ArgumentOutOfRangeException(nameof(value), value, "Value must be 2 to 14.");
    }
}
