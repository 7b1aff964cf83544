using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup.Layout;

namespace Spadework.SceneSetup;

/// <summary>
/// The in-game layer: a slim bar along the top with leave, restart and settings, and the round label. Where the
/// banner sits in the bar's row, the round label moves next to settings to leave the middle to it. Under the bar
/// the last-trick button; above the hand the hint button (on the user's turn) and a short note line.
/// </summary>
public static class GameUiLayer
{
    public sealed record Parts(GameObject Panel, UiButton Leave, UiButton Restart, UiButton Settings, UiText Round, UiButton LastTrick, UiButton Hint, UiText Note, UiButton Undo);

    public static Parts Build(GameObject canvas)
    {
        var panel = UiFactory.Node(canvas, "Panel_GameUI");
        panel.Rect().Stretch();

        var bar = UiFactory.Panel(panel, "Panel_TopBar", new Engine.Graphics.Color(0f, 0f, 0f, 0.28f));
        var rect = bar.Rect();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.OffsetMin = new Vector2(0, 0);
        rect.OffsetMax = new Vector2(0, ScreenFrame.BarHeight);
        bar.GetRequiredComponent<UiImage>().RaycastTarget = false;

        var leave = UiFactory.Button(bar, "Button_Leave", "Leave", UiFactory.ButtonStyle.Ghost, Theme.SmallSize);
        leave.GameObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(84, 36), new Vector2(52, 0));
        var restart = UiFactory.Button(bar, "Button_Restart", "Restart", UiFactory.ButtonStyle.Ghost, Theme.SmallSize);
        restart.GameObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(84, 36), new Vector2(144, 0));
        var settings = UiFactory.Button(bar, "Button_GameSettings", "Settings", UiFactory.ButtonStyle.Ghost, Theme.SmallSize);
        settings.GameObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(90, 36), new Vector2(-55, 0));
        var round = UiFactory.Text(bar, "Text_Round", "", Theme.SmallSize, Theme.Cream, bold: true);
        Fluid.On(round.GameObject, frame =>
        {
            if (frame.BannerInBar) round.GameObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(120, 36), new Vector2(-168, 0));
            else round.GameObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(120, 36), new Vector2(68, 0));
        });

        // Under the bar's left end, beside the banner where it sits under the bar: clear of every hand.
        var lastTrick = UiFactory.Button(panel, "Button_LastTrick", "Last trick", UiFactory.ButtonStyle.Ghost, Theme.LeastSize);
        Fluid.On(lastTrick.GameObject, frame =>
        {
            if (frame.BannerInBar) lastTrick.GameObject.Rect().Place(Vector2.Zero, new Vector2(92, 30), new Vector2(56, ScreenFrame.BarHeight + 20));
            else lastTrick.GameObject.Rect().Place(Vector2.Zero, new Vector2(72, 30), new Vector2(40, frame.BannerTop + 17));
        });
        // Under the last trick where the banner sits in the bar.
        var undo = UiFactory.Button(panel, "Button_Undo", "Undo", UiFactory.ButtonStyle.Ghost, Theme.LeastSize);
        Fluid.On(undo.GameObject, frame =>
        {
            if (frame.BannerInBar) undo.GameObject.Rect().Place(Vector2.Zero, new Vector2(92, 30), new Vector2(56, ScreenFrame.BarHeight + 56));
            // Where the banner sits under the bar, the top hand begins just below this row: the row's other end.
            else undo.GameObject.Rect().Place(new Vector2(1f, 0f), new Vector2(72, 30), new Vector2(-40, frame.BannerTop + 17));
        });

        // By the turn indicator, where that is clear of every hand and pill, and a note line above the user's hand and pill.
        var hint = UiFactory.Button(panel, "Button_Hint", "Hint", UiFactory.ButtonStyle.Ghost, Theme.LeastSize);
        var note = UiFactory.Text(panel, "Text_Note", "", Theme.SmallSize, Theme.Cream, bold: true);
        var noteBack = note.GameObject.AddComponent<UiImage>();
        noteBack.Color = new Engine.Graphics.Color(0f, 0f, 0f, 0.6f);
        noteBack.CornerRadius = 12f;
        noteBack.RaycastTarget = false;
        Fluid.On(panel, frame =>
        {
            var plan = TablePlan.For(frame);
            float s = frame.Scale;
            var indicator = plan.Indicator.Scaled(1f / s);
            hint.GameObject.Rect().Place(Vector2.Zero, TableMarksPlan.HintSize, plan.HintButton.Center / s);
            var user = plan.Seats[0];
            float handTop = (user.HandCentre.Y - plan.Card.Y / 2f) / s;
            float top = MathF.Min(handTop, MathF.Min(user.Pill.Y / s, indicator.Y));
            // Between the side columns, so it never lies on their cards.
            var left = plan.Seats[3].HandBox(plan.Card);
            var right = plan.Seats[1].HandBox(plan.Card);
            float width = MathF.Max(0f, MathF.Min(380, (right.X - left.Right) / s - 12));
            // Just above the hand where the pills sit beside it; above the pill row (and the hint button) where they sit over it.
            float noteY = plan.Wide ? handTop - 24 : MathF.Min(top, plan.HintButton.Y / s) - 24;
            note.GameObject.Rect().Place(Vector2.Zero, new Vector2(width, 32), new Vector2(frame.Canvas.X / 2f, noteY));
        });
        hint.GameObject.SetActive(false);
        note.GameObject.SetActive(false);

        panel.SetActive(false);
        return new Parts(panel, leave, restart, settings, round, lastTrick, hint, note, undo);
    }
}
