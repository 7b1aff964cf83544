using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game.Rules;
using Spadework.SceneSetup;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>
/// The small "bid 3, took 3" beside each score: written from the tricks before the scoring turns them into the
/// score. Rounds 1 to 4 go beside their cells in the score table. Every round also goes into the winner panel's
/// round-by-round table, as the score with the seat's tricks/bid under it, with the running totals.
/// </summary>
public static class ScoreReasons
{
    public static string Text(float bid, float tricks) => "bid " + NumberText.Shortest(bid) + ", took " + NumberText.Shortest(tricks);

    /// <summary>Tricks over bid, as the seats' pills show them during a round: "5/3".</summary>
    public static string TricksOverBid(float bid, float tricks) => NumberText.Shortest(tricks) + "/" + NumberText.Shortest(bid);

    internal static void Write(ScoreManager scores, int round, int seat, float bid, float tricks, float score, float total)
    {
        if (round >= 1 && round <= 4)
            SetText(scores.scoreListArray[round - 1].GetChild(seat + 1).FindChild(ScorePanel.ReasonName), Text(bid, tricks));
        var table = UIManager.instance.winnerPanel.Find(WinnerPanel.RoundsPath);
        if (table == null || round < 1 || round > 5) return;
        string cellName = "Cell_" + TableTemplate.SeatNames[seat];
        var cell = table.FindChild(WinnerPanel.RoundRowName(round))?.FindChild(cellName);
        SetText(cell?.FindChild("Text_Score"), NumberText.Shortest(score));
        SetText(cell?.FindChild(ScorePanel.ReasonName), TricksOverBid(bid, tricks));
        SetText(table.FindChild(WinnerPanel.TotalRowName)?.FindChild(cellName)?.FindChild("Text_Score"), NumberText.Total(total));
    }

    /// <summary>Empties every reason and the winner panel's round-by-round table, with the score table's own reset when the table is left.</summary>
    internal static void Clear(ScoreManager scores)
    {
        foreach (var row in scores.scoreListArray)
            for (int k = 1; k < row.ChildCount; k++) SetText(row.GetChild(k).FindChild(ScorePanel.ReasonName), "");
        var table = UIManager.instance.winnerPanel.Find(WinnerPanel.RoundsPath);
        if (table == null) return;
        for (int r = 0; r < table.ChildCount; r++)
        {
            var row = table.GetChild(r);
            if (row.Name == "Row_Header") continue;
            for (int k = 0; k < row.ChildCount; k++)
            {
                SetText(row.GetChild(k).FindChild("Text_Score"), "");
                SetText(row.GetChild(k).FindChild(ScorePanel.ReasonName), "");
            }
        }
    }

    private static void SetText(GameObject? obj, string text)
    {
        var label = obj?.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }
}
