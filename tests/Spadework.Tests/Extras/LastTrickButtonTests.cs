/*
 * Plays real games through GameFixture and TableDriver to check the Last trick button and the
 * panel it opens. The first test follows the button's disabled look from the deal, past the first
 * collected trick and into a second game. The second test compares the panel with the tricks
 * recorded in the game state while stepping by buttons and arrow keys. In both, the conditions
 * handed to RunUntil also make the user's moves, so the game advances while the test waits.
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
        // The user's first turn comes after the bids and perhaps some bot cards; the count keeps
        // this check to the time before a trick is collected.
        if (taken == 0) Assert.True(button.DrawnDisabled, "Last trick looks active before any trick was taken");

        // The condition taps the first playable card whenever there is one, and ends the wait only
        // when a trick has been counted and no panel is in front.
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
        // Leaving takes two clicks: Leave, then the confirm button of the Escape panel.
        game.Host.Click(game.Scene.Escape.Confirm);
        game.Host.Steps(2);
        table.Play();
        game.Host.Steps(2);
        Assert.True(button.DrawnDisabled, "Last trick looks active at the start of the next game");
    }

    [Fact]
    public void The_panel_steps_back_through_every_trick_of_the_round_and_forward_again()
    {
        using var game = new GameFixture(6, screenWidth: 1280, screenHeight: 800);
        var table = new TableDriver(game);
        var parts = game.Scene.LastTrick;
        table.Play();
        // The stop test comes first, so no card is tapped once four tricks are in. It also
        // requires the user's turn, because the end of this test taps one more card. Until then
        // the bid panel is confirmed at the number it shows.
        table.RunUntil(() =>
        {
            if (ZebGameManager.instance.State?.Round?.Collected >= 4 && UIManager.currentlyActivePanel == null && table.UserMayPlay) return true;
            if (table.BidPanelInFront) game.Host.Click(game.Scene.Bid.Confirm);
            else if (table.PlayableCards() is { Count: > 0 } cards) table.TapCard(cards[0]);
            return false;
        }, "four tricks are taken");
        var tricks = ZebGameManager.instance.State!.TakenTricks;
        // The panel shows pictures only, so this maps each card's texture back to its face.
        // ToDictionary throws on a repeated key, so every card needs a texture of its own.
        var names = CardGenerator.instance.totalCards.ToDictionary(c => c.GetRequiredComponent<Card>().cardSprite!.Texture!, c => c.GetRequiredComponent<Card>().Face);

        game.Host.Click(game.Scene.GameUi.LastTrick);
        Assert.Equal("Last trick", parts.Title.Text);
        Assert.True(parts.Later.DrawnDisabled);
        // With four tricks the titles run "Last trick", "Trick 3 of 4", "Trick 2 of 4", "Trick 1
        // of 4". The final pass clicks Earlier on the first trick as well, and the title must
        // stay.
        for (int t = tricks.Count - 1; t >= 0; t--)
        {
            Assert.Equal(t == tricks.Count - 1 ? "Last trick" : $"Trick {t + 1} of {tricks.Count}", parts.Title.Text);
            foreach (var play in tricks[t].Plays) Assert.Equal(play.Card, names[parts.Cards[play.Seat].Face.Texture!]);
            // Single throws unless exactly one frame is active, so this also proves that no losing
            // card is framed.
            Assert.Equal(tricks[t].Winner, Enumerable.Range(0, 4).Single(s => parts.Cards[s].Frame.GameObject.ActiveSelf));
            game.Host.Click(parts.Earlier);
        }
        Assert.Equal("Trick 1 of " + tricks.Count, parts.Title.Text);
        Assert.True(parts.Earlier.DrawnDisabled);
        // The arrows step too: Right to the second trick, Left back to the first, and no further.
        game.Host.PressKey(Spadework.Engine.Input.Key.Right);
        Assert.Equal("Trick 2 of " + tricks.Count, parts.Title.Text);
        game.Host.PressKey(Spadework.Engine.Input.Key.Left);
        game.Host.PressKey(Spadework.Engine.Input.Key.Left);
        Assert.Equal("Trick 1 of " + tricks.Count, parts.Title.Text);
        // One click fewer than there are tricks leads from the first to the last.
        for (int t = 1; t < tricks.Count; t++) game.Host.Click(parts.Later);
        Assert.Equal("Last trick", parts.Title.Text);
        game.Host.Click(parts.Close);

        // The next trick's first card closes it, as before.
        game.Host.Click(game.Scene.GameUi.LastTrick);
        table.TapCard(table.PlayableCards()[0]);
        Assert.False(parts.Panel.ActiveSelf);
    }
}
