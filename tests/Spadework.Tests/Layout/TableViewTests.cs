/*
 * Plays real games headless and checks where cards, pills and the bid panel are drawn, also after
 * the window is resized at the bid, during a card's flight or with a trick on the table. Each test
 * builds its own GameFixture, starts play through TableDriver and runs to the phase it needs.
 * After Screen.Resize the host has to advance before anything is measured. Seat and Pill read the
 * static game instances, so they are usable only once the table exists.
 */
using System.Numerics;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.SceneSetup.Layout;
using Spadework.TestSupport;
using Spadework.Ui;
using static Spadework.Tests.Layout.ScreenBoxes;

namespace Spadework.Tests.Layout;

/// <summary>The real table, laid out headless on screens of many shapes and re-laid when the screen changes mid-game.</summary>
public class TableViewTests
{
    private static PlayerManager Seat(int i) => ZebGameManager.instance.players[i].GetRequiredComponent<PlayerManager>();

    /// <summary>
    /// Looks the pill up under the current table by the seat's name, so the index must follow the
    /// order of SeatNames.
    /// </summary>
    private static GameObject Pill(int i) => UIManager.instance.gameTableParent!.Find("Canvas_Table/Panel_Seat" + Spadework.SceneSetup.TableTemplate.SeatNames[i])!;

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1280, 1024)]
    [InlineData(600, 1000)]
    [InlineData(400, 1020)]
    [InlineData(480, 854)]
    [InlineData(300, 200)]
    public void At_the_bid_every_card_and_pill_is_on_screen_and_the_bid_panel_covers_no_pill_and_none_of_the_users_cards(int width, int height)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilBidPanel();

        var camera = game.Engine.MainCamera;
        // The panel's first child is measured, as the box that must not cover anything.
        var bidBox = UiBox(game.Scene.Bid.Panel.GetChild(0));
        Assert.True(Inside(bidBox, width, height), $"the bid panel {bidBox} leaves the screen");
        for (int s = 0; s < 4; s++)
        {
            // A full hand is required first, since the loop over the cards would pass without
            // checking anything if the hand were empty.
            Assert.Equal(13, Seat(s).myCards.Count);
            foreach (var card in Seat(s).myCards)
            {
                var box = Card(camera, card);
                Assert.True(Inside(box, width, height), $"seat {s}'s {card.Name} at {box} leaves the {width} x {height} screen");
                // The bid panel may lie over other seats' cards, but the user has to see their own
                // hand in order to bid.
                if (s == 0) Assert.False(Overlap(box, bidBox), $"the bid panel covers the user's {card.Name}");
            }
            var pill = UiBox(Pill(s));
            Assert.True(Inside(pill, width, height), $"pill {s} at {pill} leaves the screen");
            Assert.False(Overlap(pill, bidBox), $"the bid panel covers seat {s}'s tricks/bid");
        }
    }

    [Fact]
    public void A_resize_with_the_bid_panel_open_moves_it_clear_of_the_pills_of_the_new_layout()
    {
        using var game = new GameFixture(5, screenWidth: 1600, screenHeight: 900);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilBidPanel();

        game.Engine.Screen.Resize(600, 1000);
        // A single step must be enough for the table and the open panel to take up the new layout.
        game.Host.Step();
        var bidBox = UiBox(game.Scene.Bid.Panel.GetChild(0));
        Assert.True(Inside(bidBox, 600, 1000), $"the bid panel {bidBox} leaves the new screen");
        for (int s = 0; s < 4; s++)
        {
            var pill = UiBox(Pill(s));
            Assert.True(Inside(pill, 600, 1000), $"pill {s} at {pill} leaves the new screen");
            Assert.False(Overlap(pill, bidBox), $"after the resize the bid panel covers seat {s}'s tricks/bid");
        }
        // One box around the whole hand, so the panel may not sit in a gap between cards either.
        var user = Union(Seat(0).myCards.Select(c => Card(game.Engine.MainCamera, c)));
        Assert.False(Overlap(user, bidBox), "after the resize the bid panel covers the user's hand");
    }

    [Fact]
    public void The_table_keeps_the_scale_play_gave_it_and_the_camera_takes_it_back()
    {
        using var game = new GameFixture(5, screenWidth: 1280, screenHeight: 800);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilBidPanel();
        // The factor comes from the window at the time of play: 1.6 / 0.5620609 is about 2.847.
        float f = 1280f / 800f / 0.5620609f;
        var tableObject = UIManager.instance.gameTableParent!;
        Assert.Equal(f, tableObject.LocalScale.X, 4);
        // Table and camera grow by the same factor, so the table looks the same size on screen.
        Assert.Equal(TableView.Height * f, game.Engine.MainCamera.WorldHeight, 3);

        game.Engine.Screen.Resize(600, 1000);
        game.Host.Step();
        // A factor taken from the new window would be 0.6 / 0.5620609, about 1.067. The table must
        // keep the old one, and the single log entry shows that the scaling did not run a second
        // time.
        Assert.Equal(f, tableObject.LocalScale.X, 4);
        Assert.Equal(1, game.Host.Log.Count("Into AdaptScreenResolution"));
        var user = Union(Seat(0).myCards.Select(c => Card(game.Engine.MainCamera, c)));
        Assert.True(Inside(user, 600, 1000), $"after the resize the user's hand lies at {user}");
        // The first window was 800 px high, so a hand still at its old place could not reach below
        // 800.
        Assert.True(user.Bottom > 800, "the user's hand did not move to the new bottom edge");

        table.RunUntilUserMayPlay();
        // Leaving takes two clicks, the second on the confirmation panel, so their order matters.
        game.Host.Click(game.Scene.GameUi.Leave);
        game.Host.Click(game.Scene.Escape.Confirm);
        game.Host.Steps(2);
        // The static field still refers to the table after leaving, which is why the test asks
        // whether the object is alive and not whether the field is null.
        Assert.False(UIManager.instance.gameTableParent!.IsAlive, "the table was not left");
        // The factor has to be gone from the camera once the table is, or the next view would
        // start with an enlarged world height.
        Assert.Equal(TableView.Height, game.Engine.MainCamera.WorldHeight);
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(400, 1020)]
    public void A_click_on_what_shows_of_a_card_plays_that_card(int width, int height)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilUserMayPlay();
        var hand = Seat(0).myCards;
        var camera = game.Engine.MainCamera;
        var target = table.PlayableCards()[0];
        int i = hand.IndexOf(target);
        var box = Card(camera, target);
        // What shows of a card: from its left edge to the next card's left edge.
        float right = i + 1 < hand.Count ? Card(camera, hand[i + 1]).X : box.Right;
        // The height of 0.3 down from the top keeps the click in the upper part of the card.
        game.Host.TapScreen(new Vector2((box.X + right) / 2f, box.Y + box.Height * 0.3f));
        Assert.True(game.Host.Log.Contains("Clicked Card = " + target.Name), $"a click on what shows of {target.Name} did not play it");
    }

    [Fact]
    public void A_resize_while_a_card_flies_lands_it_on_the_new_trick_place_and_lays_the_hand_out_again()
    {
        using var game = new GameFixture(5, screenWidth: 1600, screenHeight: 900);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilUserMayPlay();
        var card = table.PlayableCards()[^1];
        table.TapCard(card);
        game.Host.Step();
        // Guards the premise: had the card already landed, the resize would not catch it in flight
        // and the test would prove less.
        Assert.True(game.Engine.Tweens.AnyMoving, "the card should still be on its way");

        game.Engine.Screen.Resize(600, 1000);
        // Time is given for the flight to end, since the card is compared with its final place and
        // not with a point on the way.
        game.Host.RunFor(0.3);
        var plan = TablePlan.For(new ScreenFrame(600, 1000));
        var camera = game.Engine.MainCamera;
        // The target comes from the plan for the new window, so a card that flew on to its old
        // destination fails.
        AssertNear(plan.Seats[0].Trick, Card(camera, card).Center, "the played card");
        foreach (var left in Seat(0).myCards)
            Assert.True(Inside(Card(camera, left), 600, 1000), $"{left.Name} leaves the screen after the resize");
    }

    [Fact]
    public void A_resize_with_cards_on_the_table_moves_the_trick_to_the_middle_of_the_new_screen()
    {
        using var game = new GameFixture(5, screenWidth: 1280, screenHeight: 800);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilTrickHolds(3);
        // Lets the last card settle, so that the resize meets a trick at rest.
        game.Host.RunFor(0.3);
        // A copy is taken, so the loop below runs over the cards seen before the resize whatever
        // happens to the game's list.
        var played = ZebGameManager.instance.throwedCardList.ToList();

        game.Engine.Screen.Resize(700, 1100);
        game.Host.Step();
        var plan = TablePlan.For(new ScreenFrame(700, 1100));
        foreach (var card in played)
        {
            int seat = Card0Seat(card);
            AssertNear(plan.Seats[seat].Trick, Card(game.Engine.MainCamera, card).Center, $"seat {seat}'s played card");
        }
    }

    /// <summary>
    /// A played card is still a child of its player, so the parent tells whose trick place it
    /// should take. Its playerId is used directly as an index into the plan's seats.
    /// </summary>
    private static int Card0Seat(GameObject card) => card.Parent!.GetRequiredComponent<PlayerManager>().playerId;

    /// <summary>
    /// Centres may be up to 1.5 px apart, measured in a straight line and not for each axis.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1.5f, $"{what} lies at {actual}, not at {expected}");
}
