using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup.Layout;

namespace Spadework.SceneSetup;

/// <summary>The confirmation panel: quit on the menu, leave a game, or restart; its wording is set when it opens.</summary>
public static class EscapePanel
{
    public sealed record Parts(GameObject Panel, UiText Title, UiText Message, UiButton Confirm, UiButton Cancel);

    public static Parts Build(GameObject canvas)
    {
        var size = new Vector2(380, 260);
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Escape", "Panel_EscapeChild", size);
        // During a game it opens in the table's middle, where it fits there, so the seats' bids stay in view.
        PanelPlacement.InPlay(box, size, GameStatics.GameOn);
        var title = UiFactory.Text(box, "Text_Title", "Quit Spadework?", Theme.HeadingSize, Theme.Ink, bold: true);
        title.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(340, 40), new Vector2(0, 40));
        var message = UiFactory.Text(box, "Text_Message", "", Theme.BodySize, Theme.InkSoft);
        message.WordWrap = true;
        message.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(340, 60), new Vector2(0, 100));

        var confirm = UiFactory.Button(box, "Button_Confirm", "Quit", UiFactory.ButtonStyle.Danger);
        confirm.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(150, 52), new Vector2(82, -40));
        var cancel = UiFactory.Button(box, "Button_Cancel", "Cancel", UiFactory.ButtonStyle.Secondary);
        cancel.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(150, 52), new Vector2(-82, -40));

        panel.SetActive(false);
        return new Parts(panel, title, message, confirm, cancel);
    }
}
