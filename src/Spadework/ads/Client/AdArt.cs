/*
 * Builds the pictures of the desktop ads as trees of UI nodes under a root object that the caller
 * owns. A caller clears the root first, then adds either a built-in test creative or a served
 * image, as the banner does each time a creative arrives. The class keeps no state besides its
 * colours. The full-screen builders lay a backdrop first and return the creative's node, while the
 * close control is a separate call made after them so that it lies on top. All builders go through
 * the small helpers at the end.
 */
using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup.Layout;
using Spadework.SceneSetup;

namespace Spadework.Ads.Client;

/// <summary>The UI of the desktop ads: the built-in test creatives, served images and the close control.</summary>
internal static class AdArt
{
    private static readonly Color Ink = Color.FromBytes(250, 244, 230);
    private static readonly Color InkSoft = Color.FromBytes(250, 244, 230, 190);
    private static readonly Color GradientTop = Color.FromBytes(33, 92, 110);
    private static readonly Color GradientBottom = Color.FromBytes(24, 40, 72);
    private static readonly Color Badge = Color.FromBytes(242, 190, 70);
    private static readonly Color BadgeInk = Color.FromBytes(40, 30, 10);
    private static readonly Color Backdrop = new(0.03f, 0.05f, 0.08f, 0.94f);
    private static readonly Color Outline = Color.FromBytes(250, 244, 230, 90);

    /// <summary>Removes an earlier creative.</summary>
    public static void Clear(GameObject root)
    {
        // Only the children go: the root keeps its own components, such as the banner's rect and
        // click listener. A backdrop or close control on the same root is removed too and has to
        // be built again.
        for (int i = 0; i < root.ChildCount; i++) root.GetChild(i).Destroy();
    }

    public static void TestBanner(GameObject root)
    {
        var art = Image(root, "Image_TestCreative", GradientTop, 6f);
        art.GameObject.Rect().Stretch();
        art.GradientBottom = GradientBottom;
        art.OutlineColor = Outline;
        art.OutlineWidth = 1f;
        art.RaycastTarget = false;

        var badge = Image(art.GameObject, "Image_AdBadge", Badge, 4f);
        // The offset moves the centre, with y counted downwards: 24 minus half of 30 puts the
        // badge from 9 to 39 units off the left edge.
        badge.GameObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(30, 18), new Vector2(24, 0));
        badge.RaycastTarget = false;
        Text(badge.GameObject, "Text_AdBadge", "Ad", 12f, BadgeInk).GameObject.Rect().Stretch();

        // The badge ends at 39, so a left inset of 44 keeps the label 5 units clear of it.
        Text(art.GameObject, "Text_TestAd", "Test ad \u00b7 Spadework", 20f, Ink).GameObject.Rect().Stretch(left: 44);
    }

    /// <summary>A dark backdrop over the whole game screen and a centred test creative; the creative is returned.</summary>
    public static GameObject TestInterstitial(GameObject root)
    {
        FullBackdrop(root);
        var box = Image(root, "Image_TestCreative", GradientTop, 18f);
        box.GameObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 620));
        box.GradientBottom = GradientBottom;
        box.OutlineColor = Outline;
        box.OutlineWidth = 2f;
        box.DropShadow = true;

        var badge = Image(box.GameObject, "Image_AdBadge", Badge, 5f);
        badge.GameObject.Rect().Place(new Vector2(0f, 0f), new Vector2(40, 24), new Vector2(36, 30));
        badge.RaycastTarget = false;
        Text(badge.GameObject, "Text_AdBadge", "Ad", 14f, BadgeInk).GameObject.Rect().Stretch();

        Text(box.GameObject, "Text_TestAd", "Test ad", 54f, Ink, bold: true)
            .GameObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(360, 70), new Vector2(0, -30));
        // Around the box's middle the title spans -65 to 5 and this note 15 to 45, so they stay 10
        // units apart.
        Text(box.GameObject, "Text_TestAdNote", "Spadework \u00b7 nothing is sold here", 18f, InkSoft)
            .GameObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(360, 30), new Vector2(0, 30));
        return box.GameObject;
    }

    /// <summary>A served image filling the banner.</summary>
    public static void ServedImage(GameObject root, Texture image)
    {
        var node = Node(root, "Image_Creative");
        node.Rect().Stretch();
        node.AddComponent<UiRawImage>().Texture = image;
    }

    /// <summary>A backdrop and a served image as large as fits with its proportions kept, on every screen; the image is returned.</summary>
    public static GameObject ServedFullScreen(GameObject root, Texture image)
    {
        FullBackdrop(root);
        var node = Node(root, "Image_Creative");
        node.AddComponent<UiRawImage>().Texture = image;
        Fluid.On(node, frame =>
        {
            var area = frame.Canvas;
            float maxWidth = MathF.Max(1, area.X - 40), maxHeight = MathF.Max(1, area.Y - 140);
            // The smaller ratio wins, so neither side overflows, and small images are enlarged. On
            // an 840 x 1340 canvas the limits are 800 x 1200; a 400 x 800 image gives min(2, 1.5)
            // = 1.5 and becomes 600 x 1200. The floor of 1 above keeps the scale positive on a
            // tiny canvas.
            float scale = MathF.Min(maxWidth / image.Width, maxHeight / image.Height);
            node.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(image.Width * scale, image.Height * scale));
        });
        return node;
    }

    /// <summary>The round "×" at the top right, drawn over the creative.</summary>
    public static UiButton CloseControl(GameObject root)
    {
        var circle = Image(root, "Button_CloseAd", new Color(0f, 0f, 0f, 0.55f), 24f);
        circle.GameObject.Rect().Place(new Vector2(1f, 0f), new Vector2(48, 48), new Vector2(-40, 40));
        circle.OutlineColor = Ink;
        circle.OutlineWidth = 2f;
        circle.DropShadow = true;
        Text(circle.GameObject, "Text_Close", "\u00d7", 34f, Ink, bold: true).GameObject.Rect().Stretch();
        var close = circle.GameObject.AddComponent<UiButton>().Styled();
        // Enter on a freshly shown ad closes it rather than following it out of the game.
        close.IsDefault = true;
        // No listener is attached here; the caller decides what a click does.
        return close;
    }

    private static void FullBackdrop(GameObject root)
    {
        Image(root, "Image_Backdrop", Backdrop, 0f).GameObject.Rect().Stretch();
    }

    private static GameObject Node(GameObject parent, string name)
    {
        // Each node gets its UiRect at once, because Rect() requires one on whatever it is called
        // on.
        var node = parent.Scene.CreateObject(name, parent);
        node.AddComponent<UiRect>();
        return node;
    }

    private static UiRect Rect(this GameObject node) => node.GetRequiredComponent<UiRect>();

    private static UiImage Image(GameObject parent, string name, Color color, float radius)
    {
        var image = Node(parent, name).AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private static UiText Text(GameObject parent, string name, string text, float size, Color color, bool bold = false)
    {
        var label = Node(parent, name).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        return label;
    }
}
