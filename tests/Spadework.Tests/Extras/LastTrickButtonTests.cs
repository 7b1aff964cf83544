/*
 * Follows the last-trick button through two games in a row: the deal, the user's first turn, the
 * first collected trick, then leaving and playing again. A counter fed by TrickCollected tells the
 * test which state to expect, so the checks follow real play and not a fixed number of frames.
 */
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

public class LastTrickButtonTests
{
    [Fact]
    public void Last_trick_is_drawn_disabled_until_a_trick_is_taken_in_this_game()
    {
        using var game = new GameFixture(5, screenWidth: 1280, screenHeight: 800);
        var table = new TableDriver(game);
        var button = game.Scene.GameUi.LastTrick;
        int taken = 0;
        TableEvents.TrickCollected += _ => taken++;
        table.Play();
        game.Host.Step();
        Assert.True(button.DrawnDisabled, "Last trick looks active during the deal");
        table.RunUntilUserMayPlay();
        // Checked only while the counter is zero, because after a trick the button is meant to
        // look active.
        if (taken == 0) Assert.True(button.DrawnDisabled, "Last trick looks active before any trick was taken");

        // The condition also does the playing: each poll taps the first playable card, if there is
        // one, and then tests whether to stop. Waiting for no active panel matters because CanAct
        // is asserted straight afterwards.
        table.RunUntil(() =>
        {
            if (table.PlayableCards() is { Count: > 0 } cards) table.TapCard(cards[0]);
            return taken > 0 && UIManager.currentlyActivePanel == null;
        }, "a trick is taken");
        game.Host.Step();
        Assert.False(button.DrawnDisabled, "Last trick still looks disabled after a trick was taken");
        Assert.True(button.CanAct);

        // A new game has no trick of its own yet.
        game.Host.Click(game.Scene.GameUi.Leave);
        game.Host.Click(game.Scene.Escape.Confirm);
        game.Host.Steps(2);
        table.Play();
        game.Host.Steps(2);
        Assert.True(button.DrawnDisabled, "Last trick looks active at the start of the next game");
    }
}
