using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>
/// The glow drawn over a trick's winning card: one child object that goes with its card while shown. A trick is won
/// every few seconds, so the object is made once and moved to each winner, and parked, hidden, under its keeper
/// when the glow ends (made again only if it was destroyed with a card).
/// </summary>
public sealed class WinnerGlow
{
    private readonly string objectName;
    private readonly Lazy<Sprite> sprite;
    private readonly int sortingOrder;
    private GameObject? frame;
    private SpriteRenderer? renderer;
    private bool shown;

    public WinnerGlow(string objectName, Lazy<Sprite> sprite, int sortingOrder)
    {
        this.objectName = objectName;
        this.sprite = sprite;
        this.sortingOrder = sortingOrder;
    }

    /// <summary>Shows the glow over <paramref name="card"/>, at the card picture's drawing offset.</summary>
    public void Put(GameObject card)
    {
        if (frame is not { IsAlive: true })
        {
            renderer = CardFrames.MakeFrame(card, objectName, sprite.Value, sortingOrder);
            frame = renderer.GameObject;
        }
        else
        {
            frame.SetParent(card, worldPositionStays: false);
            frame.SetActive(true);
            renderer!.Color = Color.White;
        }
        renderer!.DrawOffset = card.GetComponent<SpriteRenderer>()?.DrawOffset ?? default;
        shown = true;
    }

    /// <summary>Sets the glow's colour (its pulse) while it is shown.</summary>
    public void Tint(Color colour)
    {
        if (shown && renderer != null && frame is { IsAlive: true }) renderer.Color = colour;
    }

    /// <summary>Takes the glow away: the object waits, hidden, under <paramref name="keeper"/> for the next winner.</summary>
    public void Clear(GameObject keeper)
    {
        if (!shown) return;
        shown = false;
        if (frame is not { IsAlive: true }) return;
        frame.SetActive(false);
        frame.SetParent(keeper, worldPositionStays: false);
    }
}
