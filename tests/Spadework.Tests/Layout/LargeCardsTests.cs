/*
 * Compares the table plan for large cards with the usual plan for the same screen, then switches
 * the setting in a running game. The first two tests start no game: they compute a TablePlan from
 * a ScreenFrame and check its boxes, which are in screen pixels. The last one starts a GameFixture
 * and measures the drawn cards through the camera, so it also covers the step from plan to table.
 * Half a pixel of slack in the box checks absorbs rounding.
 */
using Spadework.Engine.Ui;
using Spadework.SceneSetup;
using Spadework.SceneSetup.Layout;
using Spadework.TestSupport;
using Spadework.Ui;
using static Spadework.Tests.Layout.ScreenBoxes;

namespace Spadework.Tests.Layout;

/// <summary>Large cards: larger where a wide window has the room, never smaller, and the table's rules still hold.</summary>
public class LargeCardsTests
{
    public static TheoryData<int, int> Screens => new()
    {
        { 1920, 1080 }, { 2560, 1440 }, { 1600, 900 }, { 1280, 800 }, { 1280, 1024 }, { 1000, 700 }, { 640, 480 },
        { 540, 960 }, { 480, 854 }, { 400, 1020 }, { 400, 400 }, { 2400, 300 }, { 300, 2400 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Large_cards_keep_every_hand_pill_and_the_in_play_panel_on_screen_and_apart(int width, int height)
    {
        // The same frame feeds both plans, so the card size is the sole difference between them.
        var frame = new ScreenFrame(width, height);
        var plan = TablePlan.For(frame, largeCards: true);
        var normal = TablePlan.For(frame, largeCards: false);
        // Equal sizes pass: a screen without spare room may keep the usual cards, but it must not
        // get smaller ones.
        Assert.True(plan.Card.Y >= normal.Card.Y - 0.01f, $"large cards {plan.Card} are smaller than the usual {normal.Card}");
        Assert.True(plan.Card.Y <= CardTemplate.LargeScreenShare * height + 0.5f, $"{plan.Card} is taller than the art is kept for");

        float sink = TablePlan.SinkSteps * plan.Seats[0].Step;
        // HandBox is called here without a sink, so the user's box is lengthened afterwards. The
        // copy keeps its Y, which means only the bottom edge moves down, by SinkSteps card steps.
        var hands = plan.Seats.Select(s => s.HandBox(plan.Card)).ToArray();
        hands[0] = hands[0] with { Height = hands[0].Height + sink };
        var pills = plan.Seats.Select(s => s.Pill).ToArray();
        float strip = frame.TopStrip * frame.Scale;
        foreach (var box in hands.Concat(pills).Append(plan.Indicator))
        {
            Assert.True(Inside(box, width, height), $"{box} leaves the {width} x {height} screen");
            Assert.True(box.Y >= strip - 0.5f, $"{box} reaches into the top strip");
        }
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                // Here i and j may be equal, because a pill must be clear of its own seat's hand
                // as well. The hand against hand check has to leave that case out, since a box
                // overlaps itself.
                Assert.False(Overlap(pills[i], hands[j]), $"pill {i} lies on hand {j}");
                if (i != j) Assert.False(Overlap(hands[i], hands[j]), $"hands {i} and {j} overlap");
            }
            Assert.False(Overlap(pills[i], plan.PlayArea), $"the free middle covers pill {i}");
        }
        Assert.False(Overlap(plan.PlayArea, hands[0]), "the free middle covers the user's hand");
        var panel = TablePlan.InPlayPanelSize * frame.Scale;
        Assert.True(plan.PlayArea.Width >= panel.X - 0.5f && plan.PlayArea.Height >= panel.Y - 0.5f, $"the bid panel does not fit {plan.PlayArea}");
        // Step is the part of a card left uncovered by the next one. For a card 100 px wide it
        // must be at least 34.9 px.
        Assert.True(plan.Seats[0].Step >= 0.349f * plan.Card.X, "too little of each of the user's cards shows");
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void In_a_wide_window_large_cards_are_clearly_larger(int width, int height)
    {
        // With usual cards 200 px high, large ones must reach 224 px here.
        var frame = new ScreenFrame(width, height);
        Assert.True(TablePlan.For(frame, largeCards: true).Card.Y >= 1.12f * TablePlan.For(frame, largeCards: false).Card.Y);
    }

    [Fact]
    public void Switching_to_large_cards_mid_game_lays_the_table_out_again_and_the_hand_stays_on_screen()
    {
        using var game = new GameFixture(5, screenWidth: 1920, screenHeight: 1080);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilUserMayPlay();
        var camera = game.Engine.MainCamera;
        // Measured before the switch is turned on, as the box is computed from where the card is
        // at the moment of the call.
        float before = Card(camera, table.Seat(0).myCards[0]).Height;

        CanvasUIScript.instance.GameSetting();
        game.Scene.Settings.LargeCards.IsOn = true;
        game.Host.Step();
        var user = table.Seat(0).myCards.Select(c => Card(camera, c)).ToList();
        Assert.True(user[0].Height > 1.12f * before, $"the cards did not grow: {before} to {user[0].Height}");
        foreach (var box in user) Assert.True(Inside(box, 1920, 1080), $"a card at {box} leaves the screen");
        // Starts at seat 1 because seat 0, the user's hand, was checked just above.
        for (int s = 1; s < 4; s++)
            foreach (var card in table.Seat(s).myCards)
                Assert.True(Inside(Card(camera, card), 1920, 1080), $"seat {s}'s {card.Name} leaves the screen");
    }
}
