/*
 * Tests two kinds of layer above the table. The rules panel may lie over any other panel and never
 * becomes UIManager.currentlyActivePanel, whereas the last-trick panel takes that place and so
 * refuses to open while another holds it. The tests bring a real game to the wanted state through
 * TableDriver, act by key or click, then compare the active panel with what is visible. Events
 * raised during play supply the expected cards and winner.
 */
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

/// <summary>
/// How to play is a layer over every panel, outside the single-overlay rule; the last-trick panel is an ordinary
/// overlay: a conditional opener, closed by the back key's first step.
/// </summary>
public class OverlayExtrasTests
{
    /// <summary>
    /// The panel that is open when F1 is pressed. Menu stands for no overlay at all, so it has no
    /// case in the switch below and leaves the expected active panel null.
    /// </summary>
    public enum Under { Menu, Settings, BidPanel, ScorePanel, WinnerPanel }

    public static TheoryData<Under> Unders => new(Enum.GetValues<Under>());

    [Theory]
    [MemberData(nameof(Unders))]
    public void F1_shows_the_rules_over_any_panel_without_naming_them_the_open_overlay_and_Escape_takes_them_away_first(Under under)
    {
        using var game = new GameFixture(seed: 5);
        var table = new TableDriver(game);
        var menu = CanvasUIScript.instance;
        GameObject? below = null;
        switch (under)
        {
            case Under.Settings:
                game.Host.Click(game.Scene.MenuParts.Settings);
                below = menu.settingPanel;
                break;
            case Under.BidPanel:
                table.Play();
                table.RunUntilBidPanel();
                below = menu.bidPanel;
                break;
            case Under.ScorePanel:
                table.Play();
                table.PlayRoundByTapping();
                below = menu.scorePanel;
                break;
            case Under.WinnerPanel:
                table.Play();
                // Rounds 1 to 4 are played and continued; the fifth is played after the loop and
                // not continued, because its end brings up the winner panel and not another score
                // panel.
                for (int round = 1; round < 5; round++)
                {
                    table.PlayRoundByTapping();
                    table.ContinueToNextRound();
                }
                table.PlayRoundByTapping();
                below = menu.winPanel;
                break;
        }
        // Confirms the setup before F1 is pressed, so a failure to reach the wanted panel is not
        // mistaken for a fault of the rules layer.
        Assert.Same(below, UIManager.currentlyActivePanel);

        game.Host.PressKey(Key.F1);
        Assert.True(menu.rulesPanel.ActiveInHierarchy);
        Assert.True(InFront.Now().RulesInFront);
        Assert.Same(below, UIManager.currentlyActivePanel);
        // Only the rules take clicks: what lies under them stays as it is.
        var lines = game.Host.Log.Lines.Count;
        // The clicks go to buttons of several panels whichever one is open, so the same list
        // serves for each case. The log is compared from the line count taken just before, since
        // reaching the panel may itself have logged entries such as "PlayGame Called".
        foreach (var button in new[] { game.Scene.MenuParts.Play, game.Scene.Bid.Confirm, game.Scene.Score.Continue, game.Scene.Winner.PlayAgain, game.Scene.Settings.Close })
            game.Host.Click(button);
        Assert.DoesNotContain(game.Host.Log.Lines.Skip(lines), l => l is "PlayGame Called" or "PlaceUserBid" or "CloseUserScorePanel" or "CloseCurrentlyActivePanel Called");

        game.Host.PressBack();
        Assert.False(menu.rulesPanel.ActiveSelf);
        Assert.Same(below, UIManager.currentlyActivePanel);
        // With no overlay beneath, below is null and the main menu is what must still be showing.
        Assert.True(below?.ActiveSelf ?? menu.mainMenuPanel.ActiveSelf);
        Assert.False(menu.escapePanel.ActiveSelf);
        // One F1 press must give one opening; a second entry would mean that the key was handled
        // twice or that a click reopened the rules.
        Assert.Equal(1, game.Host.Log.Lines.Count(l => l == "OpenRulesPanel Called"));
    }

    /// <summary>
    /// Opens the rules from the menu, then settings beneath them. Closing the rules must bring the
    /// settings panel to the front, which shows that both were open together and that their order
    /// was kept.
    /// </summary>
    [Fact]
    public void The_menu_button_and_the_close_control_open_and_close_the_rules()
    {
        using var game = new GameFixture();
        var menu = CanvasUIScript.instance;
        game.Host.Click(game.Scene.MenuParts.Rules);
        Assert.True(menu.rulesPanel.ActiveSelf);
        Assert.Null(UIManager.currentlyActivePanel);
        // The single-overlay rule is not held shut by the rules: a panel opened from code still opens beneath.
        menu.GameSetting();
        Assert.True(menu.settingPanel.ActiveSelf);
        Assert.True(InFront.Now().RulesInFront);
        game.Host.Click(game.Scene.Rules.Close);
        Assert.False(menu.rulesPanel.ActiveSelf);
        Assert.True(InFront.Now().OverlayInFront);
    }

    [Fact]
    public void The_last_trick_shows_the_four_cards_in_their_seats_and_closes_when_the_next_card_is_played()
    {
        using var game = new GameFixture(seed: 11);
        var table = new TableDriver(game);
        var view = game.Scene.LastTrickView;
        table.Play();
        // No trick has been taken yet, so the key must open nothing.
        game.Host.PressKey(Key.L);
        Assert.False(game.Scene.LastTrick.Panel.ActiveSelf);

        // Seat and face are noted as each card is played, giving a record independent of the view
        // under test.
        var played = new List<(int Seat, string Face)>();
        TableEvents.CardPlayed += (seat, card) => played.Add((seat, Card.Of(card).cardSprite!.Name));
        int winner = -1;
        // Keeps the taker of the first trick: -1 is replaced by the first seat reported, and later
        // tricks leave it alone.
        TableEvents.TrickCollected += seat => winner = winner < 0 ? seat : winner;
        table.RunUntil(() =>
        {
            // Tapping stops once four cards are down, so the user cannot lead into the second
            // trick before the panel has been examined.
            if (table.BidPanelShown) game.Host.Click(game.Scene.Bid.Confirm);
            else if (table.PlayableCards() is { Count: > 0 } cards && played.Count < 4) table.TapCard(cards[^1]);
            return winner >= 0;
        }, "the first trick is collected");

        game.Host.PressKey(Key.L);
        Assert.True(game.Scene.LastTrick.Panel.ActiveSelf);
        Assert.Same(game.Scene.LastTrick.Panel, UIManager.currentlyActivePanel);
        var last = view.Last!.Value;
        Assert.Equal(winner, last.Winner);
        // Plays are compared in playing order, while the cards on the panel below are looked up by
        // seat. If seat 2 led, played[0] is checked against Cards[2].
        Assert.Equal(played.Take(4).Select(p => p.Seat), last.Plays.Select(p => p.Seat));
        for (int i = 0; i < 4; i++)
        {
            var (seat, face) = played[i];
            Assert.Equal(face, game.Scene.LastTrick.Cards[seat].Face.Texture!.Name);
            // The frame marks the winner's card, so it must be active at that one seat and
            // inactive at the other three.
            Assert.Equal(seat == winner, game.Scene.LastTrick.Cards[seat].Frame.GameObject.ActiveSelf);
        }
        Assert.EndsWith(" led", game.Scene.LastTrick.Labels[played[0].Seat].Text);
        Assert.Contains("took the trick", game.Scene.LastTrick.Headline.Text);

        // The winner leads the next trick; the panel goes as its first card is played (the user's tap, if the user won).
        table.RunUntil(() =>
        {
            if (table.PlayableCards() is { Count: > 0 } cards) table.TapCard(cards[^1]);
            // Four cards make the first trick, so the fifth is the lead to the second, which must
            // close the panel without a key or click.
            return played.Count >= 5;
        }, "the next card is played");
        Assert.False(game.Scene.LastTrick.Panel.ActiveSelf);
        Assert.Null(UIManager.currentlyActivePanel);
    }

    /// <summary>
    /// Covers a refused opening and then an accepted one, with the same button and the same
    /// collected trick. The only difference between the two clicks is whether settings is open.
    /// </summary>
    [Fact]
    public void Last_trick_opens_nothing_over_another_overlay_and_the_back_key_closes_it()
    {
        using var game = new GameFixture(seed: 3);
        var table = new TableDriver(game);
        table.Play();
        int collected = 0;
        TableEvents.TrickCollected += _ => collected++;
        table.RunUntil(() =>
        {
            // Taps end with the first collected trick, so the user does not play on while the test
            // waits for the table to clear.
            if (table.BidPanelShown) game.Host.Click(game.Scene.Bid.Confirm);
            else if (collected == 0 && table.PlayableCards() is { Count: > 0 } cards) table.TapCard(cards[^1]);
            // The event alone is not enough: the thrown cards must also have left the list before
            // the button is tried.
            return collected > 0 && ZebGameManager.instance.throwedCardList.Count == 0;
        }, "a trick is taken");

        CanvasUIScript.instance.GameSetting();
        game.Host.Click(game.Scene.GameUi.LastTrick);
        Assert.False(game.Scene.LastTrick.Panel.ActiveSelf);
        // Closes settings, which frees the single overlay place for the second click.
        game.Host.PressBack();

        game.Host.Click(game.Scene.GameUi.LastTrick);
        Assert.True(game.Scene.LastTrick.Panel.ActiveSelf);
        game.Host.PressBack();
        Assert.False(game.Scene.LastTrick.Panel.ActiveSelf);
        // The back key must stop at closing the panel; going on to open the escape panel would be
        // a second action for one press.
        Assert.False(CanvasUIScript.instance.escapePanel.ActiveSelf);
    }
}
