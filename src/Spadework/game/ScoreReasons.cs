using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game.Rules;
using Spadework.SceneSetup;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>
/// The small "bid 3, took 3" beside each score: written from the tricks before the scoring turns them into the
/// score. Rounds 1 to 4 go beside their cells in the score table; round 5, which has no row, goes with its scores
/// onto the winner panel.
/// </summary>
public static class ScoreReasons
{
    public static string Text(float bid, float tricks) => "bid " + NumberText.Shortest(bid) + ", took " + NumberText.Shortest(tricks);

    internal static void Write(ScoreManager scores, int round, int seat, float bid, float tricks, float score)
    {
        string reason = Text(bid, tricks);
        if (round >= 1 && round <= 4)
        {
            SetText(scores.scoreListArray[round - 1].GetChild(seat + 1).FindChild(ScorePanel.ReasonName), reason);
            return;
        }
        var cell = UIManager.instance.winnerPanel.Find(WinnerPanel.LastRoundPath + "/Cell_" + TableTemplate.SeatNames[seat]);
        if (cell == null) return;
        SetText(cell.FindChild("Text_Score"), NumberText.Shortest(score));
        SetText(cell.FindChild(ScorePanel.ReasonName), reason);
    }

    /// <summary>Empties every reason, with the score table's own reset when the table is left.</summary>
    internal static void Clear(ScoreManager scores)
    {
        foreach (var row in scores.scoreListArray)
            for (int k = 1; k < row.ChildCount; k++) SetText(row.GetChild(k).FindChild(ScorePanel.ReasonName), "");
        var strip = UIManager.instance.winnerPanel.Find(WinnerPanel.LastRoundPath);
        if (strip == null) return;
        for (int k = 0; k < strip.ChildCount; k++)
        {
            SetText(strip.GetChild(k).FindChild("Text_Score"), "");
            SetText(strip.GetChild(k).FindChild(ScorePanel.ReasonName), "");
        }
    }

    private static void SetText(GameObject? obj, string text)
    {
        var label = obj?.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }
}
