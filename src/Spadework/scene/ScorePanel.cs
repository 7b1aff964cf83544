/*
 * Builds the score overlay, hidden, and hands back the objects that are filled in later. Build
 * stacks a header, five round rows and a totals row down the box, all made by Row, so their
 * columns line up. Row fixes the child order by which Build picks out the four total texts, and a
 * row's name decides whether its cells also get the small reason text.
 */
using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup;

/// <summary>
/// The score table: five round rows (row r is round r + 1; in a row, child k + 1 holds seat k's score text as its
/// child 0, and as child 1 the small "bid 3, took 3" beside it), the four totals and the continue control.
/// </summary>
public static class ScorePanel
{
    /// <summary>
    /// Rows is indexed by round from 0, Totals by seat in the order of TableTemplate.SeatNames.
    /// </summary>
    public sealed record Parts(GameObject Panel, GameObject[] Rows, UiText[] Totals, UiButton Continue);

    /// <summary>
    /// The step from one row's top to the next; a row is drawn 4 shorter, which leaves the gap
    /// between rows.
    /// </summary>
    private const float RowHeight = 52f;
    public const string ReasonName = "Text_Reason";
    private static readonly string[] ZeroCells = { "0", "0", "0", "0" };
    private const float LabelWidth = 110f;

    public static Parts Build(GameObject canvas)
    {
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Score", "Panel_ScoreChild", new Vector2(440, 556));
        var title = UiFactory.Text(box, "Text_Title", "Scores", Theme.TitleSize, Theme.Ink, bold: true);
        title.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(400, 40), new Vector2(0, 34));

        var header = Row(box, "Row_Header", 70, "Round", TableTemplate.SeatNames, Theme.Emerald, Theme.White);
        header.Rect();

        var rows = new GameObject[5];
        for (int r = 0; r < 5; r++)
        {
            rows[r] = Row(box, "Row_Round" + (r + 1), 70 + RowHeight * (r + 1), "Round " + (r + 1), ZeroCells,
                r % 2 == 0 ? Theme.RowTint : Theme.Cream, Theme.Ink);
            // Round 1 alone shows at first; the other four rows exist but stay inactive.
            rows[r].SetActive(r == 0);
        }

        // Six row steps lie above, so the top is 70 + 312 + 6 = 388; the extra 6 sets the totals
        // apart from round 5.
        var totalsRow = Row(box, "Row_Total", 70 + RowHeight * 6 + 6, "Total", ZeroCells, Theme.Gold, Theme.Ink);
        var totals = new UiText[4];
        for (int k = 0; k < 4; k++) totals[k] = totalsRow.GetChild(k + 1).GetChild(0).GetRequiredComponent<UiText>();

        var next = UiFactory.Button(box, "Button_Continue", "Continue", UiFactory.ButtonStyle.Primary);
        next.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(220, 52), new Vector2(0, -40));

        panel.SetActive(false);
        return new Parts(panel, rows, totals, next);
    }

    /// <summary>A row: child 0 the label, children 1 to 4 the seats' cells, each with its text as child 0.</summary>
    private static GameObject Row(GameObject parent, string name, float top, string label, IReadOnlyList<string> cells,
        Engine.Graphics.Color fill, Engine.Graphics.Color ink)
    {
        var row = UiFactory.Panel(parent, name, fill, 8f);
        var rect = row.Rect();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.OffsetMin = new Vector2(18, top);
        rect.OffsetMax = new Vector2(-18, top + RowHeight - 4);

        var labelText = UiFactory.Text(row, "Text_Label", label, Theme.SmallSize, ink, TextAlign.Left, bold: true);
        // 404 is the row's width, the 440 box less 18 on each side. The label's box ends at 110,
        // and the four cells share the other 294, 73.5 each, so a new box width means changing 404
        // as well.
        labelText.GameObject.Rect().Stretch(left: 12, right: 404 - LabelWidth);
        float cellWidth = (404 - LabelWidth) / 4f;
        for (int k = 0; k < 4; k++)
        {
            var cell = UiFactory.Node(row, "Cell_" + TableTemplate.SeatNames[k]);
            var cellRect = cell.Rect();
            cellRect.AnchorMin = new Vector2(0, 0);
            cellRect.AnchorMax = new Vector2(0, 1);
            cellRect.OffsetMin = new Vector2(LabelWidth + cellWidth * k, 0);
            cellRect.OffsetMax = new Vector2(LabelWidth + cellWidth * (k + 1), 0);
            var text = UiFactory.Text(cell, "Text", cells[k], Theme.BodySize, ink, bold: name == "Row_Header" || name == "Row_Total");
            // Round cells are told by their row's name. In the 48 high cell the score takes 0 to
            // 32 and the reason 28 to 46; the score is made first, so it stays child 0.
            if (name.StartsWith("Row_Round", StringComparison.Ordinal))
            {
                text.GameObject.Rect().Stretch(bottom: 16);
                var reason = UiFactory.Text(cell, ReasonName, "", 11f, Theme.InkSoft).Secondary();
                reason.GameObject.Rect().Stretch(left: 1, top: 28, right: 1, bottom: 2);
            }
            else
            {
                text.GameObject.Rect().Stretch();
            }
        }
        return row;
    }
}
