using Spadework.Engine.Graphics;
using Spadework.Game;
using Spadework.Scene;

namespace Spadework.Desktop.Art;

/// <summary>
/// The deck's art, painted by code: 52 faces and one back as RGBA images (rows top down), with no font
/// or image files needed. Suits: 0 spade, 1 heart, 2 club, 3 diamond; values 2 to 14 (14 is the ace).
/// </summary>
public static class CardArt
{
    /// <summary>Pixel size of every card image; 1 : 1.4 like a card in the world.</summary>
    public const int Width = 200, Height = 280;

    public const string BackName = "Card_Back";

    /// <summary>The face's image name, which also names the card object: "Spade_14", "Heart_2".</summary>
    public static string FaceName(int suit, int value)
    {
        Check(suit, value);
        return GameAssets.FaceName((CardType)suit, value);
    }

    public static byte[] PaintFace(int suit, int value)
    {
        Check(suit, value);
        return FacePainter.Paint(suit, value);
    }

    public static byte[] PaintBack() => BackPainter.Paint();

    /// <summary>The 52 faces: spades 2..A, hearts 2..A, clubs 2..A, diamonds 2..A (face k is suit k / 13, value k % 13 + 2).</summary>
    public static IReadOnlyList<Sprite> CreateFaceSprites()
    {
        var sprites = new Sprite[52];
        Parallel.For(0, 52, k =>
        {
            int suit = k / 13, value = k % 13 + 2;
            string name = FaceName(suit, value);
            sprites[k] = new Sprite(name, new Texture(Width, Height, PaintFace(suit, value), name));
        });
        return sprites;
    }

    public static Sprite CreateBackSprite() => new(BackName, new Texture(Width, Height, PaintBack(), BackName));

    private static void Check(int suit, int value)
    {
        if (suit is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(suit), suit, "Suit must be 0 to 3.");
        if (value is < 2 or > 14) throw new ArgumentOutOfRangeException(nameof(value), value, "Value must be 2 to 14.");
    }
}
