/*
 * Checks the bid and trick counts shown beside the scores, first on the score panel after one
 * round and then on the winner panel after a whole game. Both tests play through TableDriver and
 * keep their own tally from TrickCollected and the seats' bids, then compare it with the text
 * drawn. Both finish by leaving the game and checking that the cells are reset.
 */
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
    /// <summary>
    /// Child 0 of a row comes before the seat cells, so seat 0 is child 1 and seat 3 is child 4.
    /// </summary>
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
            // Bids are copied only when all four seats have one above zero, so a half-finished
            // bidding never gets into the record.
            if (ZebGameManager.instance.players.All(p => p.GetRequiredComponent<PlayerManager>().myBid > 0))
                for (int s = 0; s < 4; s++) bids[s] = table.Seat(s).myBid;
            return table.ScorePanelShown;
        }, "round 1 is scored", maxSeconds: 300);

        var row = ScoreManager.instance.scoreListArray[0];
        for (int s = 0; s < 4; s++)
        {
            // Compared twice on purpose: this ties the cell to ScoreReasons, and the next line
            // fixes the wording itself. A bid of 3 with 4 tricks must read "bid 3, took 4".
            Assert.Equal(ScoreReasons.Text(bids[s], tricks[s]), Cell(row, s, ScorePanel.ReasonName));
            Assert.Equal($"bid {bids[s]}, took {tricks[s]}", Cell(row, s, ScorePanel.ReasonName));
            // The cell itself keeps its shortest-form score.
            Assert.Equal(NumberText.Shortest(table.Seat(s).myBidPoint), Cell(row, s, "Text"));
        }

        game.Host.Click(game.Scene.Score.Continue);
        UIManager.instance.EscapeConfirm();
        game.Host.Step();
        // After leaving, the reason becomes empty text while the score cell goes back to "0".
        for (int s = 0; s < 4; s++) Assert.Equal("", Cell(row, s, ScorePanel.ReasonName));
        Assert.Equal("0", Cell(row, 0, "Text"));
    }

    /// <summary>
    /// Plays all five rounds in one polling loop, storing a snapshot for each as it is scored,
    /// because the seats hold only the current round's values when the winner panel appears.
    /// </summary>
    [Fact]
    public void The_winner_panel_shows_the_whole_game_round_by_round_with_the_totals()
    {
        using var game = new GameFixture(seed: 19);
        var table = new TableDriver(game);
        table.Play();
        var tricks = new int[4];
        // Sorted hands mark a new deal, so the tally starts again from zero for each round.
        TableEvents.HandsSorted += _ => Array.Clear(tricks);
        TableEvents.TrickCollected += seat => tricks[seat]++;
        // Each round's bids, tricks and scores as the seats hold them when the round is scored.
        var rounds = new List<(float[] Bids, int[] Tricks, float[] Scores)>();
        var bids = new float[4];
        table.RunUntil(() =>
        {
            // The panel stays up over several polls, so the count guards against storing a round
            // twice: in round 2, one stored entry lets the snapshot in and two keep it out. The
            // arrays are cloned because they are reused for the next round. This must come before
            // the click on Continue, which moves the game on.
            if ((table.ScorePanelShown || table.WinnerPanelShown) && rounds.Count < ZebGameManager.gameRound)
                rounds.Add(((float[])bids.Clone(), (int[])tricks.Clone(), Enumerable.Range(0, 4).Select(s => table.Seat(s).myBidPoint).ToArray()));
            if (table.ScorePanelShown) game.Host.Click(game.Scene.Score.Continue);
            else if (table.BidPanelShown) game.Host.Click(game.Scene.Bid.Confirm);
            else if (table.PlayableCards() is { Count: > 0 } cards) table.TapCard(cards[^1]);
            if (ZebGameManager.instance.players.All(p => p.GetRequiredComponent<PlayerManager>().myBid > 0))
                for (int s = 0; s < 4; s++) bids[s] = table.Seat(s).myBid;
            return table.WinnerPanelShown;
        }, "the game ends", maxSeconds: 1500);

        Assert.Equal(5, rounds.Count);
        var drawn = UIManager.instance.winnerPanel.Find(WinnerPanel.RoundsPath)!;
        // Finds a cell by row and seat name, so the checks do not depend on the order of the
        // children.
        string Text(string row, int seat, string text) =>
            drawn.FindChild(row)!.FindChild("Cell_" + TableTemplate.SeatNames[seat])!.FindChild(text)!.GetRequiredComponent<UiText>().Text;
        for (int r = 0; r < 5; r++)
            for (int s = 0; s < 4; s++)
            {
                var (roundBids, roundTricks, scores) = rounds[r];
                Assert.Equal(NumberText.Shortest(scores[s]), Text(WinnerPanel.RoundRowName(r + 1), s, "Text_Score"));
                // Tricks come first here, then the bid: 4 taken on a bid of 3 reads "4/3".
                Assert.Equal($"{roundTricks[s]}/{roundBids[s]}", Text(WinnerPanel.RoundRowName(r + 1), s, ScorePanel.ReasonName));
            }
        for (int s = 0; s < 4; s++)
            Assert.Equal(NumberText.Total(table.Seat(s).myTotalBidPoint), Text(WinnerPanel.TotalRowName, s, "Text_Score"));

        // Leaving empties the table for the next game.
        game.Host.Click(game.Scene.Winner.Leave);
        game.Host.Steps(2);
        // The first round row and the total row are sampled, at the first and last seats, so both
        // kinds of row are seen to be emptied.
        Assert.Equal("", Text(WinnerPanel.RoundRowName(1), 0, "Text_Score"));
        Assert.Equal("", Text(WinnerPanel.TotalRowName, 3, "Text_Score"));
    }
}
