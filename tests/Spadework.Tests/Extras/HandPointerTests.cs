/*
 * Checks how the user's hand answers the pointer: a playable card lifts, and a click on a grey one
 * explains itself in a note instead of playing. The tests drive a headless game to the user's turn
 * through TableDriver and then send pointer moves or taps. Some need a certain layout of the hand,
 * so they try seeds until a deal has it, and fail if none does. The last test sets the led suit by
 * hand and checks the wording alone.
 */
using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

public class HandPointerTests
{
    /// <summary>
    /// Takes the card's own origin through its world transform and the camera, which gives the
    /// screen point of its centre, even where the next card covers it.
    /// </summary>
    private static Vector2 ScreenOf(GameFixture game, GameObject card) =>
        game.Engine.MainCamera.WorldToScreen(Vector2.Transform(Vector2.Zero, card.LocalToWorld));

    [Fact]
    public void A_playable_card_under_the_pointer_rises_by_a_drawing_offset_only()
    {
        using var game = new GameFixture(seed: 6);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilUserMayPlay();
        var card = table.PlayableCards()[^1];
        var place = card.LocalPosition;

        game.Engine.Input.PointerMove(UserCards.TapPoint(card, game.Engine.MainCamera));
        game.Host.Step();
        Assert.Same(card, game.Scene.HandPointer.Lifted);
        Assert.Equal(new Vector2(0f, CardLift.Height), Card.Of(card).Renderer.DrawOffset);
        // The lift must not touch the position, or the card's place in the hand would move with
        // the pointer.
        Assert.Equal(place, card.LocalPosition);
        Assert.True(Card.Of(card).TapArea.Enabled);

        game.Engine.Input.PointerMove(new Vector2(5, 5));
        game.Host.Step();
        Assert.Null(game.Scene.HandPointer.Lifted);
        Assert.Equal(Vector2.Zero, Card.Of(card).Renderer.DrawOffset);
    }

    [Fact]
    public void A_click_on_a_grey_card_says_which_suit_to_follow_and_plays_nothing()
    {
        for (int seed = 1; seed < 60; seed++)
        {
            using var game = new GameFixture(seed: seed);
            var table = new TableDriver(game);
            table.Play();
            table.RunUntilUserMayPlay();
            var user = table.Seat(0);
            var led = ZebGameManager.firstPlayerThrowedCardType;
            // Skips deals where the user leads, as there is no suit to follow, and those where the
            // user holds none of the led suit, as the note would then have other words.
            if (ZebGameManager.firstPlayerToThrowCard == 0 || user.AllCardLists[(int)led].Count == 0) continue;
            // A grey card that is the top one at its own centre: the last card of the hand, or one followed by another grey card.
            var grey = user.myCards.Where((c, i) => !Card.Of(c).TapArea.Enabled && (i == user.myCards.Count - 1 || !Card.Of(user.myCards[i + 1]).TapArea.Enabled)).FirstOrDefault();
            if (grey == null) continue;
            // Counted before the tap, so that the check is on the difference.
            int clicked = Clicks(game);

            game.Host.TapScreen(ScreenOf(game, grey));
            Assert.Equal("Follow the suit led: " + HandPointer.SuitName(led), game.Scene.Note.Shown);
            Assert.Equal(clicked, Clicks(game));
            Assert.False(Card.Of(grey).TapArea.Enabled);
            Assert.True(table.UserMayPlay);

            // Runs just past the time the note stays up, with a tenth of a second to spare.
            game.Host.RunFor(TableNote.ShownSeconds + 0.1);
            Assert.Equal("", game.Scene.Note.Shown);
            return;
        }
        // Without this the test would pass having checked nothing if no deal fitted.
        Assert.Fail("No seed below 60 gives the user a grey card to click while following.");
    }

    [Fact]
    public void A_click_on_a_grey_card_over_a_playable_one_plays_neither_and_the_playable_one_plays_at_its_own_strip()
    {
        for (int seed = 1; seed < 60; seed++)
        {
            using var game = new GameFixture(seed: seed);
            var table = new TableDriver(game);
            table.Play();
            table.RunUntilUserMayPlay();
            var hand = table.Seat(0).myCards;
            // A grey card lying over the right part of a playable one.
            int i = Enumerable.Range(0, hand.Count - 1).FirstOrDefault(k => UserCards.IsPlayable(hand[k]) && !UserCards.IsPlayable(hand[k + 1]), -1);
            // The search gives -1 when no playable card has a grey one after it. Its range stops
            // one short of the end, so that hand[k + 1] exists.
            if (i < 0 || ZebGameManager.firstPlayerToThrowCard == 0) continue;
            var (playable, grey) = (hand[i], hand[i + 1]);
            var led = ZebGameManager.firstPlayerThrowedCardType;

            table.TapCard(grey);
            Assert.Equal("Follow the suit led: " + HandPointer.SuitName(led), game.Scene.Note.Shown);
            Assert.Equal(0, Clicks(game));
            Assert.True(table.UserMayPlay);
            // The playable card lies partly under the grey one, so the tap could fall through to
            // it; it must still be in the hand.
            Assert.Contains(playable, hand);

            // The same card, tapped at its own point, does play, so the grey neighbour blocks no
            // more than the part it covers.
            table.TapCard(playable);
            Assert.Equal(1, Clicks(game));
            Assert.DoesNotContain(playable, hand);
            return;
        }
        Assert.Fail("No seed below 60 puts a grey card over a playable one while the user follows.");
    }

    /// <summary>
    /// Counts the lines the game logs for clicked cards, so an accepted click shows up even before
    /// the card has left the hand.
    /// </summary>
    private static int Clicks(GameFixture game) =>
        game.Host.Log.Lines.Count(l => l.StartsWith("Clicked Card = ", StringComparison.Ordinal));

    [Theory]
    [InlineData(true, "Follow the suit led: clubs")]
    [InlineData(false, "No clubs in your hand: play a spade")]
    public void The_note_names_the_suit_led(bool holdsLedSuit, string expected)
    {
        using var game = new GameFixture(seed: 2);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilBidPanel();
        // Sets the led suit directly instead of playing up to it, so the result does not hang on
        // who leads in this deal.
        ZebGameManager.firstPlayerThrowedCardType = CardType.Club;
        var user = table.Seat(0);
        // Makes the club list empty or filled as the case requires, whatever was dealt. The card
        // borrowed to fill it need not be a club: it serves to make the count nonzero.
        if (!holdsLedSuit) user.AllCardLists[(int)CardType.Club].Clear();
        else if (user.AllCardLists[(int)CardType.Club].Count == 0) user.AllCardLists[(int)CardType.Club].Add(user.myCards[0]);
        Assert.Equal(expected, HandPointer.WhyNot(user));
    }
}
