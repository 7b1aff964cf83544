using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;

namespace Spadework.Scene;

/// <summary>
/// The bid panel. Its decrement button is the first child's second child's third child
/// ("Panel_BidChild/Panel_Content/Button_BidMinus"), as the bidding step looks it up by position.
/// </summary>
public static class BidPanel
{
    public sealed record Parts(GameObject Panel, UiText Number, UiButton Plus, UiButton Minus, UiButton Confirm);

    public static Parts Build(GameObject canvas)
    {
        // A light backdrop: the user must still see the hand they are bidding on.
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Bid", "Panel_BidChild", new Vector2(360, 250), new Vector2(0, 10), Theme.LightBackdrop);
        var title = UiFactory.Text(box, "Text_Title", "Your bid", Theme.HeadingSize, Theme.Ink, bold: true);
        title.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(320, 36), new Vector2(0, 30));

        var content = UiFactory.Node(box, "Panel_Content");
        content.Rect().Place(UiFactory.Center, new Vector2(300, 80), new Vector2(0, -5));
        var number = UiFactory.Text(content, "Text_BidNumber", "1", 46f, Theme.Ink, bold: true);
        number.GameObject.Rect().Place(UiFactory.Center, new Vector2(110, 70));
        var plus = UiFactory.Button(content, "Button_BidPlus", "+", UiFactory.ButtonStyle.Primary, 34f);
        plus.GameObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(70, 64), new Vector2(-38, 0));
        var minus = UiFactory.Button(content, "Button_BidMinus", "\u2212", UiFactory.ButtonStyle.Primary, 34f);
        minus.GameObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(70, 64), new Vector2(38, 0));
        minus.Interactable = false;

        var hint = UiFactory.Text(box, "Text_Hint", "Tricks you expect to take (1 to 8)", Theme.SmallSize, Theme.InkSoft);
        hint.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(320, 24), new Vector2(0, 62));

        var confirm = UiFactory.Button(box, "Button_ConfirmBid", "Confirm bid", UiFactory.ButtonStyle.Gold);
        confirm.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(220, 52), new Vector2(0, -38));

        plus.AddListener(() => ZebGameManager.instance.IncrementDecrementUserBid(plus));
        minus.AddListener(() => ZebGameManager.instance.IncrementDecrementUserBid(minus));
        // Confirming always acts on the user's seat.
        confirm.AddListener(() => ZebGameManager.instance.players[0].GetRequiredComponent<PlayerManager>().PlaceUserBid());

        panel.SetActive(false);
        return new Parts(panel, number, plus, minus, confirm);
    }
}
