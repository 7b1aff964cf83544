using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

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

    /// <summary>How far the picked card's picture is lifted, in the card's local units.</summary>
    public const float Lift = 0.22f;

    private static readonly Vector2 FrameSize = new(1.1f, 1.5f);
    private static readonly Lazy<Sprite> Frame = new(CreateFrame);

    private GameObject? frameObject;

    public GameObject? Card { get; private set; }

    /// <summary>The frame's own object, while it is shown.</summary>
    public GameObject? FrameObject => frameObject;

    public void Put(GameObject card)
    {
        if (card == Card && frameObject != null && frameObject.IsAlive) return;
        Clear();
        Card = card;
        var picture = card.GetRequiredComponent<SpriteRenderer>();
        picture.DrawOffset = new Vector2(0f, Lift);
        frameObject = card.Scene.CreateObject(ObjectName, card);
        frameObject.LocalPosition = new Vector3(0f, Lift, 0f);
        var sprite = frameObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = Frame.Value;
        sprite.Size = FrameSize;
        sprite.SortingOrder = picture.SortingOrder;
    }

    public void Clear()
    {
        if (Card != null && Card.IsAlive) Card.GetRequiredComponent<SpriteRenderer>().DrawOffset = Vector2.Zero;
        if (frameObject != null && frameObject.IsAlive) frameObject.Destroy();
        frameObject = null;
        Card = null;
    }

    /// <summary>A rounded gold frame with a dark inner edge on a transparent middle.</summary>
    private static Sprite CreateFrame()
    {
        const int width = 110, height = 150, border = 7, radius = 12;
        var pixels = new byte[width * height * 4];
        var gold = (r: (byte)242, g: (byte)196, b: (byte)58);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float outside = RoundedBoxDistance(x + 0.5f, y + 0.5f, width, height, radius);
                if (outside > 0f || outside < -border) continue;
                int i = (y * width + x) * 4;
                bool innerEdge = outside < -border + 1.5f;
                pixels[i] = innerEdge ? (byte)(gold.r / 3) : gold.r;
                pixels[i + 1] = innerEdge ? (byte)(gold.g / 3) : gold.g;
                pixels[i + 2] = innerEdge ? (byte)(gold.b / 3) : gold.b;
                pixels[i + 3] = 255;
            }
        }
        return new Sprite("Card_Highlight", new Texture(width, height, pixels, "Card_Highlight"));
    }

    /// <summary>Signed distance to the edge of a rounded box: negative inside.</summary>
    private static float RoundedBoxDistance(float x, float y, int width, int height, int radius)
    {
        float qx = MathF.Abs(x - width / 2f) - (width / 2f - radius);
        float qy = MathF.Abs(y - height / 2f) - (height / 2f - radius);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }
}
