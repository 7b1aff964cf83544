using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Game;

namespace Spadework.SceneSetup;

/// <summary>The card object: a sprite, a tap area that starts switched off, and the <see cref="Card"/> component.</summary>
public static class CardTemplate
{
    public static readonly Vector2 CardSize = new(1.0f, 1.4f);

    /// <summary>
    /// The tallest a card is drawn, as a share of the screen's height (the user's own cards at the table's
    /// full card size). The desktop paints the faces no taller than this on its screen; a layout that draws
    /// cards larger raises it (a test deals and plays at several screen shapes and checks every card).
    /// </summary>
    public const float LargestScreenShare = 0.2f;

    /// <summary>The tallest a card is drawn with large cards chosen, as a share of the screen's height.</summary>
    public const float LargeScreenShare = 0.3f;

    public static Template Create() => new("Card", scene =>
    {
        var card = scene.CreateObject("Card");
        var sprite = card.AddComponent<SpriteRenderer>();
        sprite.Size = CardSize;
        sprite.Sprite = null;
        var area = card.AddComponent<BoxTapArea>();
        area.Size = CardSize;
        // Off until the user's turn switches the playable cards on; an area left on would let a card be played out of turn.
        area.Enabled = false;
        card.AddComponent<Card>();
        card.AddComponent<Layout.CardFit>();
        return card;
    });
}
