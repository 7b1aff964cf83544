using Spadework.Engine.Graphics;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Game.Rules;

namespace Spadework.Game;

/// <summary>One card object: its suit, value (2 to 14, ace high), face image and the seat that holds it.</summary>
public sealed partial class Card : Component
{
    public CardType cardType;
    public int cardValue;
    public Sprite? cardSprite;

    /// <summary>The seat whose hand holds (or last held) the card; never cleared after a play.</summary>
    public GameObject? player;

    /// <summary>The card's image, tint and sorting order.</summary>
    internal SpriteRenderer Renderer { get; private set; } = null!;

    /// <summary>The card's tap area; on only for the user's playable cards during the user's turn.</summary>
    internal BoxTapArea TapArea { get; private set; } = null!;

    public CardFace Face => new(cardType, cardValue);

    protected override void Awake()
    {
        Renderer = GameObject.GetRequiredComponent<SpriteRenderer>();
        TapArea = GameObject.GetRequiredComponent<BoxTapArea>();
    }

    /// <summary>The owner seat's hand.</summary>
    internal PlayerManager Owner => player!.GetRequiredComponent<PlayerManager>();

    internal static Card Of(GameObject cardObject) => cardObject.GetRequiredComponent<Card>();
}
