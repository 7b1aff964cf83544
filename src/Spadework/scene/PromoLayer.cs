/*
 * Builds the promotion canvas once, with an update prompt and a scrolling list of games that both
 * start hidden, and returns the handles needed to drive them. The list is built empty: its rows
 * come from the item template, which is returned with the other handles and creates a row only
 * when its delegate runs. Some elements are reachable only by child index, so the order in which
 * children are created is part of the contract.
 */
using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Promo;
using Spadework.Ui;

namespace Spadework.SceneSetup;

/// <summary>
/// The layer of the update prompt and the promotion panel. The prompt's child 0 is its body; body child 1 carries
/// the message, body child 2 a group whose child 1 is the dismiss control.
/// </summary>
public static class PromoLayer
{
    /// <summary>
    /// Holds no reference to the prompt's message text, which has to be found by child index under
    /// UpdatePanel. ContentParent is the node inside the scroll view that carries the vertical
    /// layout, so rows belong under it and not under PromoPanel.
    /// </summary>
    public sealed record Parts(UiCanvas Canvas, GameObject UpdatePanel, UiButton Update, UiButton Dismiss,
        GameObject PromoPanel, GameObject ContentParent, UiButton ClosePromo, Template ItemTemplate);

    public static Parts Build(SceneGraph scene)
    {
        var canvasObj = UiFactory.Canvas(scene, "Canvas_Promo", DrawingOrder.PromoLayerAtStart);
        // The services component that drives this layer lives for the whole run, and so does the layer.
        canvasObj.DontDestroyOnLoad = true;
        var canvas = canvasObj.GetRequiredComponent<UiCanvas>();

        var (update, body) = UiFactory.Overlay(canvasObj, "Panel_Update", "Panel_UpdateBody", new Vector2(380, 270));
        // Title, message and button group must be created in this order: it makes the message body
        // child 1 and the group body child 2.
        UiFactory.Text(body, "Text_Title", "Update available", Theme.HeadingSize, Theme.Ink, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(340, 40), new Vector2(0, 40));
        var message = UiFactory.Text(body, "Text_Message", "", Theme.BodySize, Theme.InkSoft);
        message.WordWrap = true;
        message.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(340, 100), new Vector2(0, 120));
        var group = UiFactory.Node(body, "Panel_Buttons");
        group.Rect().Place(UiFactory.BottomCenter, new Vector2(340, 56), new Vector2(0, -42));
        // Update comes first so that the dismiss button is the group's child 1. Offsets are to
        // centres, so in the 340-wide group Later spans 2.5 to 157.5 and Update 182.5 to 337.5.
        var updateButton = UiFactory.Button(group, "Button_Update", "Update", UiFactory.ButtonStyle.Gold);
        updateButton.GameObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(155, 52), new Vector2(-80, 0));
        var dismiss = UiFactory.Button(group, "Button_Later", "Later", UiFactory.ButtonStyle.Secondary);
        dismiss.GameObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(155, 52), new Vector2(80, 0));

        var (promo, box) = UiFactory.Overlay(canvasObj, "Panel_GamePromo", "Panel_GamePromoChild", new Vector2(420, 600));
        UiFactory.Text(box, "Text_Title", "More games", Theme.TitleSize, Theme.Ink, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(380, 40), new Vector2(0, 36));
        var viewport = UiFactory.Node(box, "Scroll_Games");
        // Insets run left, top, right, bottom: of the box's 600 units, 440 remain for the list,
        // between title and Close. Four rows with their spacing take 4 * 96 + 3 * 10 = 414.
        viewport.Rect().Stretch(16, 70, 16, 90);
        viewport.AddComponent<UiScrollView>();
        var content = UiFactory.Node(viewport, "Panel_GameContent");
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 10f;
        layout.DefaultItemHeight = 96f;
        var close = UiFactory.Button(box, "Button_Close", "Close", UiFactory.ButtonStyle.Primary);
        close.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(180, 50), new Vector2(0, -40));

        update.SetActive(false);
        promo.SetActive(false);
        return new Parts(canvas, update, updateButton, dismiss, promo, content, close, ItemTemplate());
    }

    /// <summary>One promotion list item: child 0 the icon, child 1 the name, child 2 the store button.</summary>
    public static Template ItemTemplate() => new("GameItem", scene =>
    {
        var item = scene.CreateObject("GameItem");
        var rect = item.AddComponent<UiRect>();
        // Matches the list layout's DefaultItemHeight; change the two together.
        rect.PreferredHeight = 96f;
        var bg = item.AddComponent<UiImage>();
        bg.Color = Theme.RowTint;
        bg.CornerRadius = 12f;

        var icon = UiFactory.Node(item, "Image_Icon");
        icon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(50, 0));
        icon.AddComponent<UiRawImage>().Color = Engine.Graphics.Color.White;

        var name = UiFactory.Text(item, "Text_Name", "", Theme.BodySize, Theme.Ink, TextAlign.Left, bold: true);
        // The icon ends at 50 + 38 = 88 and the button starts 60 + 48 = 108 from the right edge,
        // so these insets leave 12 units on either side of the name.
        name.GameObject.Rect().Stretch(left: 100, right: 120);

        var button = UiFactory.Button(item, "Button_Get", "Get", UiFactory.ButtonStyle.Primary);
        button.GameObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(96, 46), new Vector2(-60, 0));
        button.GameObject.AddComponent<GenericButtonBehaviour>();
        return item;
    });
}
