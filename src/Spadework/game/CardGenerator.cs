using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Game;

/// <summary>Creates the 52 card objects of a game under its card container ("AllCards", its first child).</summary>
public sealed partial class CardGenerator : Component
{
    public static CardGenerator instance = null!;

    public Template cardPrefab = null!;
    public Sprite backCardSprite = null!;

    /// <summary>Spades 2..A, hearts 2..A, clubs 2..A, diamonds 2..A: face k has suit k / 13 and value k % 13 + 2.</summary>
    public List<Sprite> allCardSprites = new();

    public List<GameObject> totalCards = new();

    /// <summary>Told of faces about to be turned up, so they can be painted ahead; null where nothing is painted.</summary>
    public Action<IEnumerable<Sprite>>? facesSoon;

    /// <summary>Tells of the faces of these cards, about to be shown face up.</summary>
    public void ShowingSoon(IEnumerable<GameObject> cards)
    {
        if (facesSoon == null) return;
        var faces = new List<Sprite>();
        foreach (var card in cards)
            if (Card.Of(card).cardSprite is { } face) faces.Add(face);
        facesSoon(faces);
    }

    protected override void Awake() => instance = this;
}
