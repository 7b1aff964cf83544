using Spadework.Engine.Ui;
using Spadework.Game.Rules;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>Counting tricks, scoring a round into the score table, and the statistics' first run and highest bid.</summary>
public sealed partial class ScoreManager
{
    protected override void Start()
    {
        instance = this;
        var prefs = Engine.Preferences;
        foreach (var key in new[] { PREFS_TOTALGAMES, PREFS_WINGAMES, PREFS_HIGHESTBID })
            // Stored as 0 only where no copy of the game has stored a value yet.
            if (!prefs.HasKey(key)) prefs.Update(key, stored => stored ?? 0);
        StatisticsValues.RepairImpossible(prefs, Engine.Log);
        UIManager.instance.SetStatisticsInformationDataOnPanel();
        history = new History.GameHistory(Engine.DataFolder, Engine.Log, Engine.Writes);
    }

    /// <summary>One more trick for the seat.</summary>
    public void IncrementBidPoint(PlayerManager playerObj)
    {
        Debug.Log("Into IncrementBidPoint");
        playerObj.myBidPoint += 1;
    }

    /// <summary>Turns every seat's tricks and bid into the round's score, adds it to the seat's total and fills the table.</summary>
    public void CountPlayerPoints()
    {
        Debug.Log("Into CountPlayerPoints");
        var players = ZebGameManager.instance.players;
        UpdateHighestBid(players[0].GetRequiredComponent<PlayerManager>());

        int round = ZebGameManager.gameRound;
        var taken = new int[players.Count];
        for (int i = 0; i < players.Count; i++)
        {
            var seat = players[i].GetRequiredComponent<PlayerManager>();
            string name = players[i].Name;
            if (Debug.Writes)
            {
                Debug.Log(name + " = MyBid == " + NumberText.Shortest(seat.myBid));
                Debug.Log(name + " = MyBidPoint == " + NumberText.Shortest(seat.myBidPoint));
            }

            float bid = seat.myBid;
            float tricks = seat.myBidPoint;
            taken[i] = (int)tricks;
            if (tricks > bid && Debug.Writes) Debug.Log("TEMPPOINT = > " + ScoreRule.MadeText(bid, tricks));
            float score = ScoreRule.Score(bid, tricks);

            ScoreReasons.Write(this, round, i, bid, tricks, score, seat.myTotalBidPoint + score);
            if (i == 0) history?.RoundScored(round, made: tricks >= bid);
            seat.myBidPoint = score;
            seat.myTotalBidPoint += score;
            if (round != 5)
            {
                scoreListArray[round - 1].SetActive(true);
                Table.Score(round - 1, i).Text = NumberText.Shortest(score);
                scoreTotalArray[i].Text = NumberText.Total(seat.myTotalBidPoint);
            }
            seat.playerBidText.Text = "0/0";
        }
        ZebGameManager.instance?.RecordScore();
        Saving.GameSteps.Raise(Saving.GameStep.RoundScored, taken);
    }

    /// <summary>A made bid above the stored highest becomes the new highest bid.</summary>
    private void UpdateHighestBid(PlayerManager user)
    {
        if (user.myBidPoint < user.myBid) return;
        var prefs = Engine.Preferences;
        if (user.myBid > prefs.GetInt(PREFS_HIGHESTBID))
        {
            int bid = (int)user.myBid;
            // Another copy of the game on the same data folder may have stored a higher one meanwhile.
            prefs.Update(PREFS_HIGHESTBID, stored => Math.Max(stored ?? 0, bid));
            UIManager.instance.SetStatisticsInformationDataOnPanel();
        }
    }
}
