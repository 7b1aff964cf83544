/*
 * Plays whole games on a fake host and checks what survives when the user leaves or restarts. A
 * test builds a GameFixture, brings the game to a chosen moment with a TableDriver, and then
 * clicks the leave, restart and confirm controls. The outcome is read from static state in
 * UIManager and ZebGameManager, from the scene's objects and from the host log. The fixture has to
 * exist before the static instances are read. Leave and restart share one escape panel and one
 * confirm control, so much here turns on UIManager.isRestartGame, which tells the two apart.
 */
using Spadework.Ads.Client;
using Spadework.Ads;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Ui;

public class LeaveAndRestartTests
{
    /// <summary>
    /// Kept apart from the other steps because bots may bid in a restarted game before the user
    /// does, so the mid-trick test has to allow this line after the new deal.
    /// </summary>
    private const string BotBidStep = "==== PlaceBoatBid Player";

    // Lines that only a running round writes.
    private static readonly string[] RoundSteps =
    {
        "Into StartThrowingCardToTable", "Into ThrowCard", "Into ChangeTurn", "Into GiveHandsToPlayer",
        "Into ResetLocally", "Into UserTurnToThrowCard", BotBidStep, "Show User Score Panel", "GAME ROUND = 2",
    };

    /// <summary>
    /// Both values are needed: the promotion button has to come back on the menu when a promotion
    /// is ready and stay hidden when none is.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_with_the_back_key_returns_to_the_menu_and_the_next_game_starts_fresh(bool promotionReady)
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var menu = CanvasUIScript.instance;
        var services = Spadework.Services.FirebaseManager.instance;
        services.isGamePromoReady = promotionReady;
        table.Play();
        // With promotionReady true, this proves that starting a game hides the button even though
        // its promotion is ready.
        Assert.False(services.velmoraGamesButton.GameObject.ActiveSelf);
        table.PlayRoundByTapping();
        Assert.True(table.ScorePanelShown);
        // Going on to round 2 gives the round counter a value that the checks for 0 and for "Round
        // 1 / 5" can tell from a fresh start.
        game.Host.Click(game.Scene.Score.Continue);
        table.RunUntilUserMayPlay();
        Assert.Equal(2, ZebGameManager.gameRound);
        // The old objects are held in locals so that their destruction can still be checked after
        // the game is left, whatever UIManager then refers to.
        var oldTable = UIManager.instance.gameTableParent!;
        var oldManager = UIManager.instance.gameManager!;

        game.Host.PressBack();
        // The back key only opens the question. The table goes when Confirm is clicked.
        Assert.Same(menu.escapePanel, UIManager.currentlyActivePanel);
        Assert.Equal(EscapePanelWording.LeaveTitle, game.Scene.Escape.Title.Text);
        Assert.Equal("Leave", game.Scene.Escape.Confirm.Label());
        game.Host.Click(game.Scene.Escape.Confirm);

        Assert.True(oldTable.IsDestroyed);
        Assert.True(oldManager.IsDestroyed);
        Assert.True(menu.mainMenuPanel.ActiveSelf);
        Assert.False(menu.GameUIPanel.ActiveSelf);
        Assert.False(menu.escapePanel.ActiveSelf);
        Assert.Null(UIManager.currentlyActivePanel);
        Assert.Equal(promotionReady, services.velmoraGamesButton.GameObject.ActiveSelf);
        Assert.Equal(0, ZebGameManager.gameRound);
        // Leaving ends the game, not the program, so no quit may have been requested.
        Assert.False(game.Engine.QuitRequested);

        table.Play();
        // A full round was scored before leaving, so zeros in all four seats and in the score
        // panel show that no points were carried over.
        for (int seat = 0; seat < 4; seat++) Assert.Equal(0f, table.Seat(seat).myTotalBidPoint);
        Assert.All(game.Scene.Score.Totals, total => Assert.Equal("0", total.Text));
        Assert.Equal("Round 1 / 5", game.Scene.GameUi.Round.Text);
    }

    /// <summary>
    /// Confirm serves both questions and isRestartGame decides between them. If cancelling left the
    /// flag set, the later leave would start a new game instead of showing the menu.
    /// </summary>
    [Fact]
    public void A_restart_cancelled_with_the_back_key_is_dropped_so_a_later_confirm_leaves()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilUserMayPlay();

        game.Host.Click(game.Scene.GameUi.Restart);
        Assert.True(UIManager.isRestartGame);
        Assert.Equal(EscapePanelWording.RestartTitle, game.Scene.Escape.Title.Text);
        game.Host.PressBack();
        Assert.False(UIManager.isRestartGame);
        Assert.False(CanvasUIScript.instance.escapePanel.ActiveSelf);

        game.Host.Click(game.Scene.GameUi.Leave);
        Assert.Equal(EscapePanelWording.LeaveTitle, game.Scene.Escape.Title.Text);
        game.Host.Click(game.Scene.Escape.Confirm);
        // A confirmed restart deals its new game a frame later, so a few frames are run to let a
        // wrongly kept restart show itself before the log is checked.
        game.Host.Steps(3);

        Assert.True(CanvasUIScript.instance.mainMenuPanel.ActiveSelf);
        Assert.False(game.Host.Log.Contains("RESTART"));
        Assert.Equal(0, ZebGameManager.gameRound);
    }

    [Fact]
    public void A_restart_confirmation_still_open_at_the_bid_turn_is_closed_and_dropped()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        table.Play();

        // In round 1 the screen is free during the deal.
        game.Host.Click(game.Scene.GameUi.Restart);
        Assert.True(UIManager.isRestartGame);
        // Nothing is clicked to close the question. Reaching the bid turn must by itself replace
        // the escape panel with the bid panel and clear the pending restart.
        table.RunUntilBidPanel();

        Assert.False(CanvasUIScript.instance.escapePanel.ActiveSelf);
        Assert.Same(CanvasUIScript.instance.bidPanel, UIManager.currentlyActivePanel);
        Assert.False(UIManager.isRestartGame);
    }

    /// <summary>
    /// Each name is turned into a panel by the switch in the test below. A name added here without
    /// its own case would fall to the default and repeat the score case.
    /// </summary>
    public static TheoryData<string> OpenOverlays => new() { "bid", "settings", "score" };

    [Theory]
    [MemberData(nameof(OpenOverlays))]
    public void The_restart_control_does_nothing_over_an_open_overlay(string overlay)
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        var menu = CanvasUIScript.instance;
        table.Play();
        GameObject open;
        // Each case brings its overlay up by the normal route and records which panel must still
        // be in front afterwards.
        switch (overlay)
        {
            case "bid": table.RunUntilBidPanel(); open = menu.bidPanel; break;
            case "settings": game.Host.Click(game.Scene.GameUi.Settings); open = menu.settingPanel; break;
            default: table.PlayRoundByTapping(); open = menu.scorePanel; break;
        }
        game.Host.Log.Clear();

        // The method is called directly, so its own refusal is tested and not whatever the overlay
        // does to clicks on controls behind it.
        UIManager.instance.RestartGame();

        Assert.False(UIManager.isRestartGame);
        Assert.Same(open, UIManager.currentlyActivePanel);
        Assert.True(open.ActiveSelf);
        Assert.False(menu.escapePanel.ActiveSelf);
        Assert.False(game.Host.Log.Contains("Into RestartGame"));
    }

    /// <summary>
    /// Two cards is a trick still being played. Four is a full one, with a card from each seat,
    /// caught before it is cleared away.
    /// </summary>
    public static TheoryData<bool, int> MidTrick => new()
    {
        { true, 2 },
        { true, 4 },
        { false, 2 },
        { false, 4 },
    };

    [Theory]
    [MemberData(nameof(MidTrick))]
    public void Restart_or_leave_in_the_middle_of_a_trick_leaves_nothing_of_the_old_game_running(bool restart, int cardsOnTable)
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilTrickHolds(cardsOnTable);
        // ToList takes a copy, so the old cards can still be examined after the generator's own
        // list has changed.
        var oldCards = CardGenerator.instance.totalCards.ToList();
        var oldManager = ZebGameManager.instance;
        Assert.Equal(52, oldCards.Count);

        game.Host.Click(restart ? game.Scene.GameUi.Restart : game.Scene.GameUi.Leave);
        Assert.Same(CanvasUIScript.instance.escapePanel, UIManager.currentlyActivePanel);
        // Marks the end of the log before the confirm. With 120 lines written so far, Skip(120)
        // later starts at the first line the confirm caused.
        int logMark = game.Host.Log.Lines.Count;
        game.Host.Click(game.Scene.Escape.Confirm);

        Assert.All(oldCards, card => Assert.True(card.IsDestroyed));
        Assert.True(oldManager.GameObject.IsDestroyed);
        if (restart)
        {
            // The new game is dealt one frame after the old one's objects are gone.
            Assert.False(game.Host.Log.Contains("Into RestartGameAndPlayAgain"));
            game.Host.Step();
            Assert.True(game.Host.Log.Contains("Into RestartGameAndPlayAgain"));
            Assert.Equal(1, ZebGameManager.gameRound);
            Assert.NotSame(oldManager, ZebGameManager.instance);
            Assert.False(UIManager.isRestartGame);
            table.RunUntilBidPanel();
            // The game runs on with the bid panel open, so that a delayed step left over from the
            // old game would have time to act on the new one.
            game.Host.RunFor(3);
            Assert.All(CardGenerator.instance.totalCards, card => Assert.DoesNotContain(card, oldCards));
            Assert.Equal(52, CardGenerator.instance.totalCards.Count);
            for (int seat = 0; seat < 4; seat++) Assert.Equal(0f, table.Seat(seat).myTotalBidPoint);
        }
        else
        {
            // No new deal follows a leave, so time is simply run on to let any leftover delayed
            // step appear in the log.
            game.Host.RunFor(5);
            Assert.True(CanvasUIScript.instance.mainMenuPanel.ActiveSelf);
            Assert.Equal(0, ZebGameManager.gameRound);
        }

        // Until the new game's user bid nothing of a trick may run; before its deal, nothing of a round at all.
        var after = game.Host.Log.Lines.Skip(logMark).ToList();
        int newGame = after.IndexOf("Into RestartGameAndPlayAgain");
        var beforeNewGame = newGame < 0 ? after : after.Take(newGame).ToList();
        foreach (var step in RoundSteps)
        {
            Assert.DoesNotContain(beforeNewGame, line => line.StartsWith(step, StringComparison.Ordinal));
            // Bot bids are forbidden only before the new deal. The other steps are forbidden over
            // the whole tail, because the new game is still waiting for the user's bid.
            if (step != BotBidStep) Assert.DoesNotContain(after, line => line.StartsWith(step, StringComparison.Ordinal));
        }
        // A list that was never created counts as an empty table.
        Assert.Empty(ZebGameManager.instance.throwedCardList ?? new List<GameObject>());
        Assert.Null(ZebGameManager.highThrowedCard);
        Assert.Single(game.Host.Scene.FindAll<CardGenerator>());
        Assert.Equal(restart ? 52 : 0, CountCards(game));
    }

    [Fact]
    public void Leaving_asks_for_the_interstitial_and_a_restart_does_not()
    {
        var ads = new FakeAdClient();
        using var game = new GameFixture(configure: s => s.Ads.adClient = ads);
        var table = new TableDriver(game);
        AdManager.instance.InitializeAdMob("app", "banner", "interstitial");
        var interstitial = Assert.Single(ads.Interstitials);
        // The fake ad is reported as loaded by hand. Without a ready ad, a show count of 0 after
        // the restart would prove nothing.
        interstitial.RaiseLoaded();
        table.Play();
        table.RunUntilUserMayPlay();

        game.Host.Click(game.Scene.GameUi.Restart);
        game.Host.Click(game.Scene.Escape.Confirm);
        // Playing on to the user's turn covers the whole restart, including its new deal, before
        // the count is read.
        table.RunUntilUserMayPlay();
        Assert.Equal(0, interstitial.ShowCount);

        game.Host.Click(game.Scene.GameUi.Leave);
        game.Host.Click(game.Scene.Escape.Confirm);
        Assert.Equal(1, interstitial.ShowCount);
        Assert.True(CanvasUIScript.instance.mainMenuPanel.ActiveSelf);
    }

    [Fact]
    public void Twenty_restarts_leave_the_same_number_of_objects()
    {
        using var game = new GameFixture();
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilBidPanel();
        // The baseline is taken at the bid panel, the same point where each pass of the loop ends,
        // so the counts can be compared directly. One object left behind by a restart would
        // already fail the first pass.
        int objects = game.Host.Scene.ObjectCount;
        int sequences = game.Engine.Sequences.RunningCount;

        for (int i = 0; i < 20; i++)
        {
            // Alternate the two ways into a restart: from the bid turn (back key is refused there, so cancel by
            // bidding) and from the user's card turn.
            game.Host.Click(game.Scene.Bid.Confirm);
            table.RunUntilUserMayPlay();
            game.Host.Click(game.Scene.GameUi.Restart);
            game.Host.Click(game.Scene.Escape.Confirm);
            table.RunUntilBidPanel();

            Assert.Equal(1, ZebGameManager.gameRound);
            Assert.Equal(objects, game.Host.Scene.ObjectCount);
            Assert.Equal(sequences, game.Engine.Sequences.RunningCount);
            Assert.Equal(52, CountCards(game));
        }
    }

    /// <summary>
    /// Counts the cards found in the scene, not those in the generator's list, so a card that the
    /// list has lost track of is still noticed.
    /// </summary>
    private static int CountCards(GameFixture game) => game.Host.Scene.FindAll<Card>().Count;
}
