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

    protected override void Awake() => instance = this;
}
