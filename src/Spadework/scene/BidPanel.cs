using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.SceneSetup.Layout;

namespace Spadework.SceneSetup;

/// <summary>
/// The bid panel. Its decrement button is the first child's second child's third child
/// ("Panel_BidChild/Panel_Content/Button_BidMinus"), as the bidding step looks it up by position.
/// </summary>
public static class BidPanel
{
    public sealed record Parts(GameObject Panel, UiText Number, UiButton Plus, UiButton Minus, UiButton Confirm, UiButton Hint, UiText Advice);

    public static Parts Build(GameObject canvas)
    {
        // A light backdrop: the user must still see the hand they are bidding on, and every seat's bid.
        var size = TablePlan.InPlayPanelSize;
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Bid", "Panel_BidChild", size, default, Theme.LightBackdrop);
        PanelPlacement.InPlay(box, size);
        var title = UiFactory.Text(box, "Text_Title", "Your bid", Theme.HeadingSize, Theme.Ink, bold: true);
        title.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(260, 34), new Vector2(0, 24));

        var content = UiFactory.Node(box, "Panel_Content");
        content.Rect().Place(UiFactory.Center, new Vector2(270, 70), new Vector2(0, 2));
        var number = UiFactory.Text(content, "Text_BidNumber", "1", 46f, Theme.Ink, bold: true);
        number.GameObject.Rect().Place(UiFactory.Center, new Vector2(100, 64));
        var plus = UiFactory.Button(content, "Button_BidPlus", "+", UiFactory.ButtonStyle.Primary, 34f);
        plus.GameObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(66, 58), new Vector2(-35, 0));
        var minus = UiFactory.Button(content, "Button_BidMinus", "\u2212", UiFactory.ButtonStyle.Primary, 34f);
        minus.GameObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(66, 58), new Vector2(35, 0));
        minus.Interactable = false;

        var hint = UiFactory.Text(box, "Text_Hint", "Tricks you expect to take (1 to 8)", Theme.SmallSize, Theme.InkSoft);
        hint.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(280, 22), new Vector2(0, 52));

        var confirm = UiFactory.Button(box, "Button_ConfirmBid", "Confirm bid", UiFactory.ButtonStyle.Gold);
        confirm.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(200, 46), new Vector2(0, -30));

        // The bots' bid for this hand, on request: a small control in the corner; the line under the title gives way to it.
        var hintButton = UiFactory.Button(box, "Button_BidHint", "Hint", UiFactory.ButtonStyle.Secondary, Theme.LeastSize);
        hintButton.GameObject.Rect().Place(new Vector2(1f, 0f), new Vector2(52, 26), new Vector2(-34, 22));
        var advice = UiFactory.Text(box, "Text_BidAdvice", "", Theme.SmallSize, Theme.EmeraldDark, bold: true);
        advice.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(280, 22), new Vector2(0, 52));
        advice.GameObject.SetActive(false);

        plus.AddListener(() => ZebGameManager.instance.IncrementDecrementUserBid(plus));
        minus.AddListener(() => ZebGameManager.instance.IncrementDecrementUserBid(minus));
        // Confirming always acts on the user's seat.
        confirm.AddListener(() => ZebGameManager.instance.players[0].GetRequiredComponent<PlayerManager>().PlaceUserBid());

        panel.SetActive(false);
        return new Parts(panel, number, plus, minus, confirm, hintButton, advice);
    }
}
