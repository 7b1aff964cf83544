using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup;

/// <summary>A card face drawn small inside a panel (the rules' example, the last trick), with a frame to mark a winner.</summary>
public static class MiniCard
{
    /// <summary>Width to height of a card, as in the world.</summary>
    public const float Aspect = 1.4f;

    public sealed record Parts(GameObject Root, UiRawImage Face, UiImage Frame);

    public static Parts Build(GameObject parent, string name, Vector2 centre, float width, Texture? face)
    {
        var root = UiFactory.Node(parent, name);
        var size = new Vector2(width, width * Aspect);
        root.Rect().Place(UiFactory.Center, size, centre);
        // The frame sits just outside the card; it is shown only on the winning card.
        var frameObj = UiFactory.Panel(root, "Image_WinnerFrame", Color.Clear, 8f);
        frameObj.Rect().Stretch(-5, -5, -5, -5);
        var frame = frameObj.GetRequiredComponent<UiImage>();
        frame.OutlineColor = Theme.Gold;
        frame.OutlineWidth = 4f;
        frame.RaycastTarget = false;
        frameObj.SetActive(false);
        var faceObj = UiFactory.Node(root, "Image_Face");
        faceObj.Rect().Stretch();
        var image = faceObj.AddComponent<UiRawImage>();
        image.Texture = face;
        return new Parts(root, image, frame);
    }

    public static void MarkWinner(Parts card, bool winner) => card.Frame.GameObject.SetActive(winner);
}
