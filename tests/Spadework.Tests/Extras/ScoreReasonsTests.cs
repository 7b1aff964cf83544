using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Rules;
using Spadework.SceneSetup;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

public class ScoreReasonsTests
{
    private static string Cell(GameObject row, int seat, string child) =>
        row.GetChild(seat + 1).FindChild(child)!.GetRequiredComponent<UiText>().Text;

    [Fact]
    public void Each_score_has_its_bid_and_tricks_beside_it_and_leaving_clears_them()
    {
        using var game = new GameFixture(seed: 17);
        var table = new TableDriver(game);
        table.Play();
        var tricks = new int[4];
        var bids = new float[4];
        TableEvents.TrickCollected += seat => tricks[seat]++;
        table.RunUntil(() =>
        {
            if (table.BidPanelShown) game.Host.Click(game.Scene.Bid.Confirm);
            else if (table.PlayableCards() is { Count: > 0 } cards) table.TapCard(cards[^1]);
            if (ZebGameManager.instance.players.All(p => p.GetRequiredComponent<PlayerManager>().myBid > 0))
                for (int s = 0; s < 4; s++) bids[s] = table.Seat(s).myBid;
            return table.ScorePanelShown;
        }, "round 1 is scored", maxSeconds: 300);

        var row = ScoreManager.instance.scoreListArray[0];
        for (int s = 0; s < 4; s++)
        {
            Assert.Equal(ScoreReasons.Text(bids[s], tricks[s]), Cell(row, s, ScorePanel.ReasonName));
            Assert.Equal($"bid {bids[s]}, took {tricks[s]}", Cell(row, s, ScorePanel.ReasonName));
            // The cell itself keeps its shortest-form score.
            Assert.Equal(NumberText.Shortest(table.Seat(s).myBidPoint), Cell(row, s, "Text"));
        }

        game.Host.Click(game.Scene.Score.Continue);
        UIManager.instance.EscapeConfirm();
        game.Host.Step();
        for (int s = 0; s < 4; s++) Assert.Equal("", Cell(row, s, ScorePanel.ReasonName));
        Assert.Equal("0", Cell(row, 0, "Text"));
    }

    [Fact]
    public void The_winner_panel_shows_the_last_rounds_scores_and_reasons()
    {
        using var game = new GameFixture(seed: 19);
        var table = new TableDriver(game);
        table.Play();
        var tricks = new int[4];
        TableEvents.HandsSorted += _ => Array.Clear(tricks);
        TableEvents.TrickCollected += seat => tricks[seat]++;
        var bids = new float[4];
        table.RunUntil(() =>
        {
            if (table.ScorePanelShown) game.Host.Click(game.Scene.Score.Continue);
            else if (table.BidPanelShown) game.Host.Click(game.Scene.Bid.Confirm);
            else if (table.PlayableCards() is { Count: > 0 } cards) table.TapCard(cards[^1]);
            if (!table.WinnerPanelShown && ZebGameManager.instance.players.All(p => p.GetRequiredComponent<PlayerManager>().myBid > 0))
                for (int s = 0; s < 4; s++) bids[s] = table.Seat(s).myBid;
            return table.WinnerPanelShown;
        }, "the game ends", maxSeconds: 1500);

        Assert.Equal(5, ZebGameManager.gameRound);
        for (int s = 0; s < 4; s++)
        {
            var cell = UIManager.instance.winnerPanel.Find(WinnerPanel.LastRoundPath + "/Cell_" + TableTemplate.SeatNames[s])!;
            Assert.Equal(NumberText.Shortest(table.Seat(s).myBidPoint), cell.FindChild("Text_Score")!.GetRequiredComponent<UiText>().Text);
            Assert.Equal(ScoreReasons.Text(bids[s], tricks[s]), cell.FindChild(ScorePanel.ReasonName)!.GetRequiredComponent<UiText>().Text);
        }
    }
}
