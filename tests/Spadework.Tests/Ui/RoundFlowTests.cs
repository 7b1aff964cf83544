/*
 * Plays the game through its on-screen buttons and checks how rounds, panels and scores follow one
 * another. Each test creates its own GameFixture before it touches CanvasUIScript, UIManager or
 * ZebGameManager, whose state is read through static members. TableDriver plays the user's seat
 * and runs the host until a panel opens, and the tests then click the panel's button and check the
 * state it leaves.
 */
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Ui;

public class RoundFlowTests
{
    [Fact]
    public void Five_rounds_flow_through_the_score_panel_into_the_winner_panel_and_play_again_starts_round_one()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var menu = CanvasUIScript.instance;
        table.Play();

        // Four rounds end in the score panel. The fifth ends in the winner panel, so it is played
        // after the loop.
        for (int round = 1; round <= 4; round++)
        {
            Assert.Equal($"Round {round} / 5", game.Scene.GameUi.Round.Text);
            table.PlayRoundByTapping();
            Assert.True(table.ScorePanelShown, "score panel after round " + round);
            Assert.True(ZebGameManager.RoundCompleted);
            // Taken before Continue, so the loop below can show that the next round clears each
            // seat's bid and bid points but carries its total over.
            var totals = Enumerable.Range(0, 4).Select(s => table.Seat(s).myTotalBidPoint).ToArray();

            game.Host.Click(game.Scene.Score.Continue);

            Assert.False(table.ScorePanelShown);
            Assert.False(ZebGameManager.RoundCompleted);
            Assert.Equal(round + 1, ZebGameManager.gameRound);
            for (int s = 0; s < 4; s++)
            {
                Assert.Equal(0f, table.Seat(s).myBid);
                Assert.Equal(0f, table.Seat(s).myBidPoint);
                Assert.Equal(totals[s], table.Seat(s).myTotalBidPoint);
            }
        }

        table.PlayRoundByTapping();
        Assert.True(table.WinnerPanelShown);
        Assert.False(table.ScorePanelShown);
        Assert.Same(menu.winPanel, UIManager.currentlyActivePanel);
        // Back must not dismiss the winner panel; the player leaves it through its own buttons.
        game.Host.PressBack();
        Assert.True(table.WinnerPanelShown);

        // Held before the click, so the check below looks at the table that was on screen,
        // whatever gameTableParent refers to afterwards.
        var oldTable = UIManager.instance.gameTableParent!;
        game.Host.Log.Clear();
        game.Host.Click(game.Scene.Winner.PlayAgain);
        Assert.False(table.WinnerPanelShown);
        Assert.True(oldTable.IsDestroyed);
        game.Host.Step();

        Assert.Equal(1, ZebGameManager.gameRound);
        Assert.False(UIManager.isRestartGame);
        Assert.Null(UIManager.currentlyActivePanel);
        Assert.True(menu.GameUIPanel.ActiveSelf);
        Assert.False(menu.mainMenuPanel.ActiveSelf);
        // Comparing the filtered lines as a sequence checks that both steps ran once each and in
        // this order.
        Assert.Equal(new[] { "RESTART", "Into RestartGameAndPlayAgain" },
            game.Host.Log.Lines.Where(l => l is "RESTART" or "Into RestartGameAndPlayAgain"));
        for (int s = 0; s < 4; s++) Assert.Equal(0f, table.Seat(s).myTotalBidPoint);
    }

    [Fact]
    public void From_the_continue_until_the_users_bid_turn_the_free_screen_actions_do_nothing()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var menu = CanvasUIScript.instance;
        table.Play();
        table.PlayRoundByTapping();
        game.Host.Click(game.Scene.Score.Continue);
        // Continue hides the score panel but leaves it recorded as the active panel. The test
        // relies on that in-between state, which lasts until the bid panel takes over the record.
        Assert.Same(menu.scorePanel, UIManager.currentlyActivePanel);

        game.Host.PressBack();
        game.Host.Click(game.Scene.GameUi.Leave);
        game.Host.Click(game.Scene.GameUi.Restart);
        game.Host.Click(game.Scene.GameUi.Settings);
        menu.OpenStatisticsInformationPanel();

        Assert.Same(menu.scorePanel, UIManager.currentlyActivePanel);
        Assert.False(UIManager.isRestartGame);
        // The score panel is in this list because it must stay hidden even though it is still the
        // recorded one.
        foreach (var panel in new[] { menu.escapePanel, menu.settingPanel, menu.statisticsInformationPanel, menu.scorePanel })
            Assert.False(panel.ActiveSelf, panel.Name);

        table.RunUntilBidPanel();
        Assert.Same(menu.bidPanel, UIManager.currentlyActivePanel);
        // Confirming the bid empties the record, and the same Settings click that did nothing
        // before now opens its panel.
        game.Host.Click(game.Scene.Bid.Confirm);
        Assert.Null(UIManager.currentlyActivePanel);
        game.Host.Click(game.Scene.GameUi.Settings);
        Assert.Same(menu.settingPanel, UIManager.currentlyActivePanel);
    }

    [Fact]
    public void Closing_a_score_panel_with_no_round_just_ended_only_closes_it()
    {
        using var game = new GameFixture();
        var menu = CanvasUIScript.instance;
        // No game was started, so Continue has no finished round to move on from.
        UIManager.instance.OpenForced(menu.scorePanel);
        game.Host.Log.Clear();

        game.Host.Click(game.Scene.Score.Continue);

        Assert.False(menu.scorePanel.ActiveSelf);
        Assert.Null(UIManager.currentlyActivePanel);
        // The filter also lets through StartOtherRound and GAME ROUND, so their absence from the
        // expected list proves that no round began.
        Assert.Equal(new[] { "CloseUserScorePanel", "CloseCurrentlyActivePanel Called" },
            game.Host.Log.Only("CloseUserScorePanel", "CloseCurrentlyActivePanel", "StartOtherRound", "GAME ROUND"));
        Assert.Equal(0, ZebGameManager.gameRound);
    }

    [Fact]
    public void Leaving_from_the_winner_panel_returns_to_the_menu()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        table.Play();
        for (int round = 1; round <= 4; round++)
        {
            table.PlayRoundByTapping();
            game.Host.Click(game.Scene.Score.Continue);
        }
        table.PlayRoundByTapping();
        Assert.True(table.WinnerPanelShown);

        game.Host.Click(game.Scene.Winner.Leave);
        game.Host.Steps(2);

        Assert.True(CanvasUIScript.instance.mainMenuPanel.ActiveSelf);
        Assert.False(table.WinnerPanelShown);
        Assert.Null(UIManager.currentlyActivePanel);
        Assert.Equal(0, ZebGameManager.gameRound);
        // Leaving goes back to the menu and must not ask the application to quit.
        Assert.False(game.Engine.QuitRequested);
    }
}
