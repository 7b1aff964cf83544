/*
 * Checks that an interstitial ad or the update prompt keeps input from whatever lies behind it.
 * Arrange plays a real game up to the requested Situation and puts the ad or the prompt on top.
 * The theories then take a Look snapshot and note the log length, send keys or clicks, and compare
 * a second snapshot and the newly added log lines against them. The two facts at the end follow
 * one situation further, through the prompt's focus order and back to the menu after an ad.
 */
using Spadework.Ads;
using Spadework.Engine.Input;
using Spadework.Game;
using Spadework.Ui;

namespace Spadework.Tests.Ui;

/// <summary>
/// The interstitial and the update prompt take every key: over the menu, the score panel, the user's turn, the bid
/// panel and the escape panel, a key reaches only them (or, for Escape under the prompt, what the back-key rule
/// says), and nothing that can be seen behind them changes.
/// </summary>
public class ModalityTests
{
    /// <summary>
    /// The names carry meaning: Arrange and the assertions test for the prefix "Ad" to choose
    /// between ad and prompt. A new ad situation without that prefix would be built without the
    /// desktop ad client and given the prompt instead.
    /// </summary>
    public enum Situation
    {
        AdOverMenu,
        AdOverScorePanel,
        AdOverUserTurn,
        PromptOverBidPanel,
        PromptOverScorePanel,
        PromptOverEscapePanel,
    }

    /// <summary>What the player can see behind the modal layer.</summary>
    private sealed record Seen(bool Menu, bool EscapePanel, bool BidPanel, bool ScorePanel, string BidNumber, int CardsInHand, int OnTable, int Round, bool CardOutlined);

    /// <summary>
    /// Snapshots compare by value because Seen is a record, so one Assert.Equal covers every field.
    /// A count of -1 means there is no hand, no live manager or no card list to count, which keeps
    /// "no game" distinct from an empty hand.
    /// </summary>
    private static Seen Look(ModalGame game)
    {
        var menu = CanvasUIScript.instance;
        var hand = UserCards.UserHand();
        return new Seen(menu.mainMenuPanel.ActiveInHierarchy, menu.escapePanel.ActiveInHierarchy, menu.bidPanel.ActiveInHierarchy,
            menu.scorePanel.ActiveInHierarchy, menu.userBidPanelBidText.Text, hand?.Count ?? -1,
            ZebGameManager.instance is { } m && m.GameObject.IsAlive ? m.throwedCardList?.Count ?? 0 : -1, ZebGameManager.gameRound,
            game.Game.Host.Scene.FindAll<KeyboardPlay>().Single().HighlightedCard != null);
    }

    /// <summary>Lines that would mean a key or click reached something behind.</summary>
    private static readonly string[] Behind =
    [
        "Escape from game", "QuitGame Called", "CloseUserScorePanel", "PlaceUserBid", "IncrementDecrementUserBid", "All Card Destroyed",
        "GameSetting Called", "EscapeGame Called", "Into RestartGame",
    ];

    /// <summary>
    /// Returns with the ad or the prompt already on screen; the caller disposes the game. The order
    /// matters: the table is played first, while nothing modal blocks the driver's clicks.
    /// </summary>
    private static ModalGame Arrange(Situation situation)
    {
        bool ad = situation.ToString().StartsWith("Ad", StringComparison.Ordinal);
        var game = new ModalGame(ads: ad);
        var table = game.Table;
        var host = game.Game.Host;
        var scene = game.Game.Scene;
        table.Play();
        switch (situation)
        {
            // Leaving through the escape panel's confirm button is what brings up the ad here;
            // nothing in this case asks for it directly.
            case Situation.AdOverMenu:
                table.RunUntilUserMayPlay();
                host.Click(scene.GameUi.Leave);
                host.Click(scene.Escape.Confirm);
                break;
            case Situation.AdOverScorePanel:
            case Situation.PromptOverScorePanel:
                table.PlayRoundByTapping();
                Assert.True(table.ScorePanelShown);
                break;
            case Situation.AdOverUserTurn:
                table.RunUntilUserMayPlay();
                // The only case that requests the ad itself. The other ad cases rely on leaving or
                // on the round's end to show it, which the AdShown check below confirms.
                AdManager.instance.ShowInterstitial();
                break;
            case Situation.PromptOverBidPanel:
                table.RunUntilBidPanel();
                break;
            case Situation.PromptOverEscapePanel:
                table.RunUntilUserMayPlay();
                host.PressBack();
                Assert.True(CanvasUIScript.instance.escapePanel.ActiveSelf);
                break;
        }
        if (ad)
        {
            host.Step();
            Assert.True(game.AdShown, "the interstitial is not on screen");
        }
        else
        {
            // The configuration fetch has been held since construction, so the prompt cannot
            // arrive before the table has reached its situation.
            game.ShowPrompt();
        }
        return game;
    }

    /// <summary>
    /// Built from the enum, so a new member runs in all three theories and needs a case in Arrange.
    /// </summary>
    public static TheoryData<Situation> Situations => new(Enum.GetValues<Situation>());

    [Theory]
    [MemberData(nameof(Situations))]
    public void Arrows_tab_and_clicks_behind_reach_nothing(Situation situation)
    {
        using var game = Arrange(situation);
        var host = game.Game.Host;
        var scene = game.Game.Scene;
        var before = Look(game);
        // Marks the end of the log so far, since arranging the table may itself log lines listed
        // in Behind.
        int lines = game.Lines.Count;

        foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Plus, Key.Minus, Key.Tab, Key.BackTab })
            host.PressKey(key);
        // Clicks where the controls behind lie.
        host.Click(scene.MenuParts.Play);
        host.Click(scene.Bid.Confirm);
        host.Click(scene.Score.Continue);
        host.Click(scene.GameUi.Leave);
        // Playable cards are tapped where they show on screen; with no playable card the loop does
        // nothing.
        foreach (var card in UserCards.Playable()) host.TapScreen(UserCards.TapPoint(card, host.Engine.MainCamera));
        // Extra frames let a late effect of the input show up before the comparison.
        host.Steps(3);

        Assert.Equal(before, Look(game));
        var added = game.Lines.Skip(lines).ToList();
        // Fixed lines are matched whole, but the card line only by its start because its ending
        // varies.
        Assert.DoesNotContain(added, l => Behind.Contains(l) || l.StartsWith("Clicked Card = ", StringComparison.Ordinal));
        // The modal layer must also survive the input: none of these keys or clicks may dismiss
        // it.
        Assert.True(situation.ToString().StartsWith("Ad", StringComparison.Ordinal) ? game.AdShown : game.PromptShown);
    }

    [Theory]
    [MemberData(nameof(Situations))]
    public void Escape_closes_the_ad_as_its_close_control_does_and_follows_the_back_key_rule_under_the_prompt(Situation situation)
    {
        using var game = Arrange(situation);
        var before = Look(game);
        int lines = game.Lines.Count;

        game.Game.Host.PressBack();
        game.Game.Host.Step();

        var added = game.Lines.Skip(lines).ToList();
        // Behind does not list "CloseCurrentlyActivePanel Called", so this check also holds for
        // the escape panel case, which expects that line.
        Assert.DoesNotContain(added, Behind.Contains);
        if (situation == Situation.PromptOverEscapePanel)
        {
            // The back key's first step: the escape panel open under the prompt closes; the prompt stays.
            Assert.Equal(before with { EscapePanel = false }, Look(game));
            Assert.Contains("CloseCurrentlyActivePanel Called", added);
            Assert.True(game.PromptShown);
            return;
        }
        // The outline is compared too: after Escape closes the ad over the user's turn, it must be
        // as it was before, unlike after Enter.
        Assert.Equal(before, Look(game));
        if (situation.ToString().StartsWith("Ad", StringComparison.Ordinal))
        {
            Assert.False(game.AdShown);
            Assert.Contains("HandleInterstitialClosed event received", added);
        }
        else
        {
            Assert.True(game.PromptShown);
            // Under the prompt Escape must log nothing at all, a stricter check than the Behind
            // list.
            Assert.Empty(added);
        }
    }

    [Theory]
    [MemberData(nameof(Situations))]
    public void Enter_presses_only_the_focused_control_of_the_ad_or_the_prompt(Situation situation)
    {
        using var game = Arrange(situation);
        var before = Look(game);
        int lines = game.Lines.Count;

        game.Game.Host.PressKey(Key.Enter);
        game.Game.Host.Step();

        var added = game.Lines.Skip(lines).ToList();
        var after = Look(game);
        // Once the ad is gone the user's turn is in front again, and the keyboard's outline comes back on a card.
        Assert.Equal(before, after with { CardOutlined = before.CardOutlined });
        // Exactly one situation ends with an outlined card; for example, PromptOverBidPanel must
        // end with none, as the bid panel is in front again.
        Assert.Equal(situation == Situation.AdOverUserTurn, after.CardOutlined);
        Assert.DoesNotContain(added, Behind.Contains);
        if (situation.ToString().StartsWith("Ad", StringComparison.Ordinal))
        {
            // The ad's focus is its close control.
            Assert.False(game.AdShown);
            Assert.Contains("HandleInterstitialClosed event received", added);
        }
        else
        {
            // The normal prompt's focus starts on its dismiss control.
            Assert.False(game.PromptShown);
            Assert.Contains("LOG_EVENT = ButtonClick_CancleUpdateGameButton", added);
        }
    }

    [Fact]
    public void Tab_moves_the_prompts_focus_to_update_and_enter_presses_it()
    {
        using var game = Arrange(Situation.PromptOverBidPanel);
        var promo = game.Game.Scene.Promo;
        // Focus has to start on Dismiss for the single Tab below to land on Update.
        Assert.True(promo.Dismiss.Focused);

        game.Game.Host.PressKey(Key.Tab);
        Assert.True(promo.Update.Focused);
        Assert.False(promo.Dismiss.Focused);
        game.Game.Host.PressKey(Key.Enter);

        Assert.Contains("LOG_EVENT = ButtonClick_UpdateGameButton", game.Lines);
        // Pressing Update leaves the prompt open. The bid panel still open at "1" shows that
        // neither Tab nor Enter got through to it.
        Assert.True(game.PromptShown);
        Assert.True(CanvasUIScript.instance.bidPanel.ActiveSelf);
        Assert.Equal("1", CanvasUIScript.instance.userBidPanelBidText.Text);
    }

    [Fact]
    public void Leaving_with_ads_on_escape_closes_the_ad_without_quitting_and_enter_then_plays_from_the_menu()
    {
        using var game = Arrange(Situation.AdOverMenu);
        var keyboard = game.Game.Host.Scene.FindAll<KeyboardPlay>().Single();
        var close = Assert.IsType<Spadework.Engine.Ui.UiButton>(keyboard.FocusedControl);
        Assert.True(close.Focused);

        game.Game.Host.PressBack();
        game.Game.Host.Step();
        Assert.False(game.AdShown);
        Assert.Contains("HandleInterstitialClosed event received", game.Lines);
        // Searches the whole log, so the earlier leaving through the escape panel must not have
        // written these lines either.
        Assert.DoesNotContain("Escape from game", game.Lines);
        Assert.DoesNotContain("QuitGame Called", game.Lines);
        Assert.False(game.Game.Engine.QuitRequested);
        Assert.True(CanvasUIScript.instance.mainMenuPanel.ActiveSelf);
        // Play had set the round to 1 and leaving returned it to 0, so the 1 expected at the end
        // proves that Enter started a new game.
        Assert.Equal(0, ZebGameManager.gameRound);

        // With the ad gone, Enter reaches the menu and presses its default button, Play.
        game.Game.Host.PressKey(Key.Enter);
        game.Game.Host.Step();
        Assert.False(game.Game.Engine.QuitRequested);
        Assert.Equal(1, ZebGameManager.gameRound);
    }
}
