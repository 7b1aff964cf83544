using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Game;

/// <summary>One card object: its suit, value (2 to 14, ace high), face image and the seat that holds it.</summary>
public sealed partial class Card : Component
{
    public CardType cardType;
    public int cardValue;
    public Sprite? cardSprite;

    /// <summary>The seat whose hand holds (or last held) the card; never cleared after a play.</summary>
    public GameObject? player;
}
