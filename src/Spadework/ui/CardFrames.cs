using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>Frames drawn over some cards (a hint's cards, a trick's winner): child objects that go with their card.</summary>
public sealed class CardFrames
{
    /// <summary>The sorting order that puts each frame at its own card's order, just over the card and under the cards over it.</summary>
    public const int AtCardOrder = int.MinValue;

    private readonly string objectName;
    private readonly Lazy<Sprite> sprite;
    private readonly int sortingOrder;
    private readonly List<(GameObject Card, GameObject Frame)> shown = new();

    public CardFrames(string objectName, Lazy<Sprite> sprite, int sortingOrder)
    {
        this.objectName = objectName;
        this.sprite = sprite;
        this.sortingOrder = sortingOrder;
    }

    public IEnumerable<GameObject> Cards => shown.Where(s => s.Card.IsAlive).Select(s => s.Card);

    public int Count => shown.Count;

    public void Put(IEnumerable<GameObject> cards)
    {
        Clear();
        foreach (var card in cards)
        {
            var picture = card.GetComponent<SpriteRenderer>();
            var renderer = MakeFrame(card, objectName, sprite.Value, sortingOrder == AtCardOrder ? picture?.SortingOrder ?? 0 : sortingOrder);
            renderer.DrawOffset = picture?.DrawOffset ?? Vector2.Zero;
            shown.Add((card, renderer.GameObject));
        }
    }

    /// <summary>A frame object made under <paramref name="card"/>: the frame's sprite at the frame's size, drawn at <paramref name="order"/>.</summary>
    internal static SpriteRenderer MakeFrame(GameObject card, string objectName, Sprite sprite, int order)
    {
        var frame = card.Scene.CreateObject(objectName, card);
        var renderer = frame.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = CardFrameSprite.Size;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>Moves each frame with its card where the card's picture was lifted (or put back) since the frame was drawn.</summary>
    public void FollowCards()
    {
        foreach (var (card, frame) in shown)
        {
            if (!card.IsAlive || !frame.IsAlive) continue;
            var picture = card.GetComponent<SpriteRenderer>();
            var renderer = frame.GetRequiredComponent<SpriteRenderer>();
            if (picture == null) continue;
            renderer.DrawOffset = picture.DrawOffset;
            if (sortingOrder == AtCardOrder) renderer.SortingOrder = picture.SortingOrder;
        }
    }

    /// <summary>Sets the frames' colour (a pulse) on every frame shown.</summary>
    public void Tint(Color colour)
    {
        foreach (var (_, frame) in shown)
            if (frame.IsAlive) frame.GetRequiredComponent<SpriteRenderer>().Color = colour;
    }

    public void Clear()
    {
        foreach (var (_, frame) in shown)
            if (frame.IsAlive) frame.Destroy();
        shown.Clear();
    }
}
