/*
 * Builds the end-of-game overlay once, as an inactive object tree whose names, totals and scores
 * start blank. Build lays out the title, headline, four rank rows and two buttons, and hands the
 * round table to BuildRounds, which calls Row for the header, each round and the totals. Code that
 * fills the panel finds its targets through the returned Parts, by child position in the rank
 * rows, or by the public path and row names, so those names and the creation order are part of the
 * contract. Positions are fixed numbers that depend on one another.
 */
using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup;

/// <summary>
/// The winner panel: four rows, rank 1 first (child 0 of child 1 the name, child 0 of child 2 the total), and under
/// them the whole game round by round: each seat's score and tricks/bid in each round, and the totals.
/// </summary>
public static class WinnerPanel
{
    public sealed record Parts(GameObject Panel, GameObject[] Rows, UiText Headline, UiButton PlayAgain, UiButton Leave);

    /// <summary>
    /// Must match the names given to Overlay in Build and to the table in BuildRounds; renaming
    /// either breaks lookups by this path.
    /// </summary>
    public const string RoundsPath = "Panel_WinnerChild/Panel_Rounds";

    /// <summary>The row of round r (1 to 5) in the round-by-round table, or of the totals.</summary>
    public static string RoundRowName(int round) => "Row_Round" + round.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Besides naming the row, this value makes Row choose the totals layout, one full-height score
    /// per cell.
    /// </summary>
    public const string TotalRowName = "Row_Total";

    /// <summary>
    /// Rank rows start at 96, 140, 184 and 228 and are 38 high, so the last ends at 266, 14 above
    /// the round table at 280. Changing RankTop or RankStep means checking RoundsTop too.
    /// </summary>
    private const float Width = 460f, Height = 612f, RankTop = 96f, RankStep = 44f, RoundsTop = 280f, RoundRow = 34f, LabelWidth = 86f;

    public static Parts Build(GameObject canvas)
    {
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Winner", "Panel_WinnerChild", new Vector2(Width, Height));
        var title = UiFactory.Text(box, "Text_Title", "Final standings", Theme.TitleSize, Theme.Ink, bold: true);
        title.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(400, 40), new Vector2(0, 32));
        var headline = UiFactory.Text(box, "Text_Headline", "", Theme.BodySize, Theme.EmeraldDark, bold: true);
        headline.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(400, 28), new Vector2(0, 66));

        var rows = new GameObject[4];
        // k is the rank minus one, so rows[0] is the winner, the only row with gold fill and a
        // bold name.
        for (int k = 0; k < 4; k++)
        {
            var row = UiFactory.Panel(box, "Row_Rank" + (k + 1), k == 0 ? Theme.Gold : Theme.RowTint, 10f);
            row.Rect().Across(RankTop + k * RankStep, RankStep - 6, inset: 24);

            var rank = UiFactory.Text(row, "Text_Rank", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.HeadingSize - 2, Theme.Ink, bold: true);
            rank.GameObject.Rect().Stretch(right: 350);
            // Creation order matters: the rank text comes first, then the name cell, then the
            // total cell, because readers reach the cells as children 1 and 2. A node added ahead
            // of them would shift those positions.
            var nameCell = UiFactory.Node(row, "Cell_Name");
            nameCell.Rect().Stretch(left: 60, right: 140);
            UiFactory.Text(nameCell, "Text", "", Theme.HeadingSize - 2, Theme.Ink, TextAlign.Left, bold: k == 0).GameObject.Rect().Stretch();
            var totalCell = UiFactory.Node(row, "Cell_Total");
            totalCell.Rect().Stretch(left: 250, right: 16);
            UiFactory.Text(totalCell, "Text", "", Theme.HeadingSize - 2, Theme.Ink, TextAlign.Right, bold: true).GameObject.Rect().Stretch();
            rows[k] = row;
        }

        BuildRounds(box);

        var again = UiFactory.Button(box, "Button_PlayAgain", "Play again", UiFactory.ButtonStyle.Primary);
        again.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(170, 48), new Vector2(-92, -34));
        var leave = UiFactory.Button(box, "Button_Leave", "Menu", UiFactory.ButtonStyle.Secondary);
        leave.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(170, 48), new Vector2(92, -34));

        // Hidden only after everything is built; whoever holds Parts.Panel activates it when there
        // is a result to show.
        panel.SetActive(false);
        return new Parts(panel, rows, headline, again, leave);
    }

    /// <summary>
    /// The game round by round: a header of the seats' names, a row per round whose cells hold the score and,
    /// under it, the seat's tricks/bid, and the totals. The small tricks/bid gives way on the smallest screens.
    /// </summary>
    private static void BuildRounds(GameObject box)
    {
        var table = UiFactory.Panel(box, "Panel_Rounds", Theme.RowTint, 10f);
        // The height adds up the caption 22, header 24, five rounds of 34, totals 30 and 6 spare:
        // 252, so the table ends at 532 of the panel's 612.
        table.Rect().Across(RoundsTop, 22 + 24 + 5 * RoundRow + 30 + 6, inset: 24);
        UiFactory.Text(table, "Text_Caption", "Round by round: score, and tricks/bid", Theme.SmallSize - 1, Theme.InkSoft, bold: true)
            .GameObject.Rect().Across(2, 22);
        Row(table, "Row_Header", 24, 24, "", Theme.Emerald, header: true);
        // Rounds count from 1: round 1 starts at 48, just under the header (24 + 24), and round 5
        // at 48 + 4 * 34 = 184. Odd rounds are cream, even ones tinted.
        for (int r = 1; r <= 5; r++)
            Row(table, RoundRowName(r), 48 + (r - 1) * RoundRow, RoundRow, "Round " + r, r % 2 == 1 ? Theme.Cream : Theme.RowTint, header: false);
        // The totals start at 48 + 170 + 2 = 220 and take 30, ending at 250 inside the 252 high
        // table.
        Row(table, TotalRowName, 48 + 5 * RoundRow + 2, 30, "Total", Theme.Gold, header: false);
    }

    private static void Row(GameObject table, string name, float top, float height, string label, Engine.Graphics.Color fill, bool header)
    {
        var row = UiFactory.Panel(table, name, fill, 6f);
        // Two units are taken off the height to leave a gap before the next row.
        row.Rect().Across(top, height - 2, inset: 4);
        bool total = name == TotalRowName;
        // 404 is the row's inner width: 460 less the table's inset of 24 and the row's of 4 on
        // both sides. The label therefore ends at 86, where the first seat column begins. A new
        // Width or inset needs this number changed here and in the cell width below.
        UiFactory.Text(row, "Text_Label", label, Theme.SmallSize, Theme.Ink, TextAlign.Left, bold: true)
            .GameObject.Rect().Stretch(left: 8, right: 404 - LabelWidth);
        for (int k = 0; k < 4; k++)
        {
            // Columns follow the seat order of SeatNames, not the ranking, and the cell name
            // carries the seat's name.
            var cell = UiFactory.Node(row, "Cell_" + TableTemplate.SeatNames[k]);
            var cellRect = cell.Rect();
            // Anchored to the row's left edge over its full height, so the x offsets below are
            // distances from that edge.
            cellRect.AnchorMin = new Vector2(0, 0);
            cellRect.AnchorMax = new Vector2(0, 1);
            // (404 - 86) / 4 = 79.5, so seat 0 spans 86 to 165.5 and seat 3 spans 324.5 to 404.
            float width = (404 - LabelWidth) / 4f;
            cellRect.OffsetMin = new Vector2(LabelWidth + width * k, 0);
            cellRect.OffsetMax = new Vector2(LabelWidth + width * (k + 1), 0);
            if (header)
            {
                UiFactory.Text(cell, "Text_Name", TableTemplate.SeatNames[k], Theme.SmallSize, Theme.White, bold: true).GameObject.Rect().Stretch();
                continue;
            }
            var score = UiFactory.Text(cell, "Text_Score", "", Theme.SmallSize, Theme.Ink, bold: true);
            if (total)
            {
                score.GameObject.Rect().Stretch();
                continue;
            }
            score.GameObject.Rect().Stretch(bottom: 13, top: 1);
            var reason = UiFactory.Text(cell, ScorePanel.ReasonName, "", 12f, Theme.InkSoft).Secondary();
            reason.GameObject.Rect().Stretch(top: 19, bottom: 1);
        }
    }
}
