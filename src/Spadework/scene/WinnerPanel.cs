using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup;

/// <summary>The winner panel: four rows, rank 1 first (child 0 of child 1 the name, child 0 of child 2 the total).</summary>
public static class WinnerPanel
{
    public sealed record Parts(GameObject Panel, GameObject[] Rows, UiText Headline, UiButton PlayAgain, UiButton Leave);

    public static Parts Build(GameObject canvas)
    {
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Winner", "Panel_WinnerChild", new Vector2(420, 560));
        var title = UiFactory.Text(box, "Text_Title", "Final standings", Theme.TitleSize, Theme.Ink, bold: true);
        title.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(380, 40), new Vector2(0, 36));
        var headline = UiFactory.Text(box, "Text_Headline", "", Theme.BodySize, Theme.EmeraldDark, bold: true);
        headline.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(380, 28), new Vector2(0, 72));

        var rows = new GameObject[4];
        for (int k = 0; k < 4; k++)
        {
            var row = UiFactory.Panel(box, "Row_Rank" + (k + 1), k == 0 ? Theme.Gold : Theme.RowTint, 10f);
            var rect = row.Rect();
            rect.AnchorMin = new Vector2(0, 0);
            rect.AnchorMax = new Vector2(1, 0);
            rect.OffsetMin = new Vector2(24, 100 + k * 62);
            rect.OffsetMax = new Vector2(-24, 100 + k * 62 + 54);

            var rank = UiFactory.Text(row, "Text_Rank", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.HeadingSize, Theme.Ink, bold: true);
            rank.GameObject.Rect().Stretch(right: 310);
            var nameCell = UiFactory.Node(row, "Cell_Name");
            nameCell.Rect().Stretch(left: 70, right: 120);
            UiFactory.Text(nameCell, "Text", "", Theme.HeadingSize, Theme.Ink, TextAlign.Left, bold: k == 0).GameObject.Rect().Stretch();
            var totalCell = UiFactory.Node(row, "Cell_Total");
            totalCell.Rect().Stretch(left: 250, right: 16);
            UiFactory.Text(totalCell, "Text", "", Theme.HeadingSize, Theme.Ink, TextAlign.Right, bold: true).GameObject.Rect().Stretch();
            rows[k] = row;
        }

        BuildLastRound(box);

        var again = UiFactory.Button(box, "Button_PlayAgain", "Play again", UiFactory.ButtonStyle.Primary);
        again.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(170, 52), new Vector2(-92, -42));
        var leave = UiFactory.Button(box, "Button_Leave", "Menu", UiFactory.ButtonStyle.Secondary);
        leave.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(170, 52), new Vector2(92, -42));

        panel.SetActive(false);
        return new Parts(panel, rows, headline, again, leave);
    }

    public const string LastRoundPath = "Panel_WinnerChild/Panel_LastRound";

    /// <summary>Round 5 has no row in the score table: its scores and their reasons are shown here, seat by seat.</summary>
    private static void BuildLastRound(GameObject box)
    {
        var strip = UiFactory.Panel(box, "Panel_LastRound", Theme.RowTint, 10f);
        strip.Rect().Across(354, 106, inset: 24);
        UiFactory.Text(strip, "Text_Caption", "Last round", Theme.SmallSize, Theme.InkSoft, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(340, 22), new Vector2(0, 14));
        for (int k = 0; k < 4; k++)
        {
            var cell = UiFactory.Node(strip, "Cell_" + TableTemplate.SeatNames[k]);
            var cellRect = cell.Rect();
            cellRect.AnchorMin = new Vector2(k / 4f, 0);
            cellRect.AnchorMax = new Vector2((k + 1) / 4f, 1);
            cellRect.OffsetMin = new Vector2(2, 26);
            cellRect.OffsetMax = new Vector2(-2, -4);
            UiFactory.Text(cell, "Text_Name", TableTemplate.SeatNames[k], Theme.SmallSize - 2, Theme.InkSoft, bold: true)
                .GameObject.Rect().Stretch(bottom: 54);
            UiFactory.Text(cell, "Text_Score", "", Theme.HeadingSize - 2, Theme.Ink, bold: true)
                .GameObject.Rect().Stretch(top: 18, bottom: 20);
            UiFactory.Text(cell, ScorePanel.ReasonName, "", 11f, Theme.InkSoft)
                .GameObject.Rect().Stretch(top: 56);
        }
    }
}
