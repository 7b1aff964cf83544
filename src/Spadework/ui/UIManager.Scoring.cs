using Spadework.Ads;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Rules;
using Spadework.Services;

namespace Spadework.Ui;

/// <summary>The score panel, the winner panel with the game's statistics, and the statistics panel's texts.</summary>
public sealed partial class UIManager
{
    public void ShowUserScorePanel()
    {
        Debug.Log("ShowUserScorePanel");
        OpenForced(scorePanel);
        AdManager.instance.ShowInterstitial();
    }

    /// <summary>Ranks the seats by total, shows the result and counts the game (and a win of the user) in the statistics.</summary>
    public void ShowWinnerPanel()
    {
        OpenForced(winnerPanel);
        var seats = ZebGameManager.instance.players.Select(p => p.GetRequiredComponent<PlayerManager>()).ToList();
        var ranked = SeatRanking.Rank(seats, s => s.myTotalBidPoint);
        int place = ranked.FindIndex(seat => seat.playerId == 0) + 1;
        var user = seats.First(seat => seat.playerId == 0);
        var value = ZebGameManager.instance.State;
        var history = ScoreManager.instance.history;
        var finished = history?.Finished(DateTimeOffset.Now, user.myTotalBidPoint, place, ZebGameManager.OpponentsLevel,
            undone: value?.Undone == true, game: value?.Id);
        // The count is kept first, in place of the game, so a start after this neither offers the game again nor counts it twice.
        bool kept = value != null && finished is { } entry
            && CanvasUIScript.instance.keeper?.BeginCounting(new Game.Saving.GameCount(value.Id, ranked[0].playerId == 0, entry), history) == true;
        Game.Saving.GameSteps.Raise(Game.Saving.GameStep.GameOver);

        var prefs = Engine.Preferences;
        // Counted on the stored values, so games played in another copy of the game at the same time count too.
        // A count stops at its largest value rather than wrapping to a negative one.
        prefs.Update(ScoreManager.PREFS_TOTALGAMES, StatisticsValues.CountOneMore);
        if (ranked[0].playerId == 0) prefs.Update(ScoreManager.PREFS_WINGAMES, StatisticsValues.CountOneMore);
        if (kept) prefs.SetInt(Game.Saving.GameKeeper.CountedKey, value!.Id);

        var rows = new WinnerTableView(ScoreManager.instance.winnerListArray);
        for (int k = 0; k < ranked.Count; k++)
        {
            rows.Name(k).Text = SeatRanking.NameOf(ranked[k].playerId);
            rows.Total(k).Text = NumberText.Total(ranked[k].myTotalBidPoint);
        }
        ShowHeadline(ranked[0].playerId);
        if (finished is { } game) history!.Add(game);

        SetStatisticsInformationDataOnPanel();
        FirebaseManager.instance.SendCustomAnalyticsEvent("OrvaneGameWin");
        AdManager.instance.ShowInterstitial();
    }

    /// <summary>Writes the three stored statistics into the statistics panel.</summary>
    public void SetStatisticsInformationDataOnPanel()
    {
        Debug.Log("Into SetStatisticsInformationDataOnPanel");
        var panel = CanvasUIScript.instance.statisticsInformationPanel;
        var prefs = Engine.Preferences;
        var texts = new StatisticsPanelView(panel);
        texts.TotalGames.Text = NumberText.Integer(prefs.GetInt(ScoreManager.PREFS_TOTALGAMES));
        texts.WinGames.Text = NumberText.Integer(prefs.GetInt(ScoreManager.PREFS_WINGAMES));
        texts.HighestBid.Text = NumberText.Integer(prefs.GetInt(ScoreManager.PREFS_HIGHESTBID));
    }

    /// <summary>The line above the standings, when the scene has one.</summary>
    private void ShowHeadline(int winnerId)
    {
        var headline = winnerPanel.Find("Panel_WinnerChild/Text_Headline")?.GetComponent<UiText>();
        if (headline == null) return;
        headline.Text = winnerId == 0 ? "You win!" : SeatRanking.NameOf(winnerId) + " wins";
    }
}
