using System.Globalization;
using Spadework.Engine.Audio;
using Spadework.Engine.Graphics;
using Spadework.Game;

namespace Spadework.SceneSetup;

/// <summary>The images and sounds the scene is built with: real art in the window, plain stand-ins headless.</summary>
public sealed record GameAssets(
    IReadOnlyList<Sprite> Faces,
    Sprite Back,
    Sprite Felt,
    AudioClip DistributeCards,
    AudioClip ShowUserCards,
    AudioClip ThrowCard,
    AudioClip HandsToPlayer)
{
    /// <summary>Paints the faces again in place, in the four-colour deck or the usual one; null where there is no art to repaint.</summary>
    public Action<bool>? RepaintFaces { get; init; }

    /// <summary>Paints the card back again in place in one of the designs; null where there is no art to repaint.</summary>
    public Action<int>? RepaintBack { get; init; }

    /// <summary>Paints the felt again in place in one of the colours; null where there is no art to repaint.</summary>
    public Action<int>? RepaintFelt { get; init; }

    /// <summary>Keeps the cards' art as tall as cards are drawn at most, as a share of the screen's height; null headless.</summary>
    public Action<float>? KeepCardsFor { get; init; }

    /// <summary>
    /// Told of faces about to be drawn (the player's hand as it is dealt), so art painted on demand can be painted
    /// ahead; null where the faces are always there.
    /// </summary>
    public Action<IEnumerable<Sprite>>? FacesSoon { get; init; }

    /// <summary>The background music's loop; none where nothing is heard (tests, the simulator).</summary>
    public AudioClip? Music { get; init; }

    /// <summary>Name of a face image, for example "Spade_14"; the card object carries it too.</summary>
    public static string FaceName(CardType suit, int value) => string.Create(CultureInfo.InvariantCulture, $"{suit}_{value}");

    /// <summary>Tiny textures and silent clips with the real names, for tests and the simulator.</summary>
    public static GameAssets Placeholder()
    {
        var faces = new List<Sprite>(52);
        for (int k = 0; k < 52; k++)
        {
            var name = FaceName((CardType)(k / 13), k % 13 + 2);
            faces.Add(new Sprite(name, new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, name)));
        }
        var white = new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, "white");
        static AudioClip Silent(string name) => new(name, new float[441], 44100);
        return new GameAssets(
            faces,
            new Sprite("Card_Back", white),
            new Sprite("Table_Felt", white),
            Silent("distributeCards"),
            Silent("showUserCards"),
            Silent("throwcard"),
            Silent("handsToPlayer"));
    }
}
