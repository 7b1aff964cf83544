using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.SceneSetup;
using System.Numerics;

namespace Spadework.Ui;

/// <summary>
/// The keyboard's pick among the user's cards: the card's picture is lifted a little and a gold frame is drawn
/// round it at the card's own sorting order, so the cards to its right still cover the frame as they cover the
/// card, and the pick reads as one card. Only drawing offsets move: the card's local position never changes.
/// Gold cannot be mistaken for the grey of the cards that may not be played.
/// </summary>
public sealed class CardHighlight
{
    public const string ObjectName = "Card_KeyboardHighlight";

    private static readonly Lazy<Sprite> Frame = new(() => CardFrameSprite.Create("Card_Highlight", Theme.GoldLight));

    private GameObject? frameObject;

    public GameObject? Card { get; private set; }

    public void Put(GameObject card)
    {
        if (card == Card && frameObject != null && frameObject.IsAlive) return;
        Clear();
        Card = card;
        var picture = card.GetRequiredComponent<SpriteRenderer>();
        picture.DrawOffset = new Vector2(0f, CardLift.Height);
        frameObject = card.Scene.CreateObject(ObjectName, card);
        frameObject.LocalPosition = new Vector3(0f, CardLift.Height, 0f);
        var sprite = frameObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = Frame.Value;
        sprite.Size = CardFrameSprite.Size;
        sprite.SortingOrder = picture.SortingOrder;
    }

    public void Clear()
    {
        if (Card != null && Card.IsAlive) Card.GetRequiredComponent<SpriteRenderer>().DrawOffset = Vector2.Zero;
        if (frameObject != null && frameObject.IsAlive) frameObject.Destroy();
        frameObject = null;
        Card = null;
    }
}
