/*
 * Tests the geometry of TablePlan alone, with the default card size and without starting a game. A
 * plan is computed from a ScreenFrame, and its hands, pills, turn indicator and free middle are
 * compared as pixel boxes. The first test holds the rules for all screen shapes, down to 180 x
 * 320. The others check card size, spread and pill placement on chosen windows.
 */
using System.Numerics;
using Spadework.Engine.Ui;
using Spadework.SceneSetup.Layout;
using static Spadework.Tests.Layout.ScreenBoxes;

namespace Spadework.Tests.Layout;

/// <summary>
/// Seat 0 is the user's hand at the bottom, seat 2 the top hand and seats 1 and 3 the side columns.
/// </summary>
public class TablePlanTests
{
    public static TheoryData<int, int> Screens => new()
    {
        { 1600, 900 }, { 1920, 1080 }, { 1280, 800 }, { 1280, 1024 }, { 1000, 1000 }, { 1100, 1000 }, { 1250, 1000 },
        { 480, 854 }, { 540, 960 }, { 600, 1000 }, { 400, 1020 }, { 480, 960 }, { 1080, 2340 },
        { 180, 320 }, { 320, 180 }, { 2400, 300 }, { 300, 2400 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Hands_pills_and_the_in_play_panel_stay_on_screen_and_apart(int width, int height)
    {
        var plan = TablePlan.For(new ScreenFrame(width, height));
        float sink = TablePlan.SinkSteps * plan.Seats[0].Step;
        var hands = plan.Seats.Select(s => s.HandBox(plan.Card)).ToArray();
        var user = hands[0];
        // The user's box is extended downwards by the sink, so the screen check below also proves
        // that there is room for it at the bottom edge.
        hands[0] = user with { Height = user.Height + sink };
        var pills = plan.Seats.Select(s => s.Pill).ToArray();
        // The strip is given in UI units. Scaling it makes it comparable with the pixel boxes.
        float strip = plan.Frame.TopStrip * plan.Frame.Scale;

        foreach (var box in hands.Concat(pills).Append(plan.Indicator))
        {
            Assert.True(Inside(box, width, height), $"{box} leaves the {width} x {height} screen");
            Assert.True(box.Y >= strip - 0.5f, $"{box} reaches into the top strip ({strip} px)");
        }
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                Assert.False(Overlap(pills[i], hands[j]), $"pill {i} lies on hand {j}");
                // Each pill is compared with the other pills only, whereas the hand check above
                // includes the pill's own seat.
                if (i != j) Assert.False(Overlap(pills[i], pills[j]), $"pills {i} and {j} overlap");
            }
            Assert.False(Overlap(pills[i], plan.PlayArea), $"the free middle covers pill {i}");
        }
        Assert.False(Overlap(plan.PlayArea, hands[0]), "the free middle covers the user's hand");
        Assert.False(Overlap(plan.Indicator, hands[0]), "the turn indicator lies on the user's hand");

        // The free middle has to hold the in-play panel at the current UI scale, less half a pixel
        // for rounding.
        var panel = TablePlan.InPlayPanelSize * plan.Frame.Scale;
        Assert.True(plan.PlayArea.Width >= panel.X - 0.5f && plan.PlayArea.Height >= panel.Y - 0.5f,
            $"the bid panel ({panel}) does not fit the free middle {plan.PlayArea}");
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(600, 1000)]
    [InlineData(480, 854)]
    public void The_users_hand_shows_more_of_each_card_than_the_corner_and_the_cards_grow_with_the_window(int width, int height)
    {
        var plan = TablePlan.For(new ScreenFrame(width, height));
        Assert.True(plan.Seats[0].Step >= 0.349f * plan.Card.X, $"only {plan.Seats[0].Step / plan.Card.X:P0} of each card shows");
        // The user has to read and click these cards, so their step must be the larger one.
        Assert.True(plan.Seats[0].Step > plan.Seats[2].Step, "the user's hand should spread wider than the top hand");
        // About a fifth of the window's height where the width allows it: larger windows, larger cards.
        Assert.True(plan.Card.Y >= 0.14f * height || plan.Card.X >= 0.15f * width, $"{plan.Card} is small for {width} x {height}");
    }

    [Fact]
    public void A_wide_window_puts_the_side_pills_beside_the_columns_and_a_tall_one_above_them()
    {
        var wide = TablePlan.For(new ScreenFrame(1600, 900));
        Assert.True(wide.Wide);
        // Beside means fully past the edge: seat 3's pill starts to the right of its column, and
        // the user's pill ends to the left of the hand.
        Assert.True(wide.Seats[3].Pill.X > wide.Seats[3].HandBox(wide.Card).Right);
        Assert.True(wide.Seats[0].Pill.Right < wide.Seats[0].HandBox(wide.Card).X);

        var tall = TablePlan.For(new ScreenFrame(600, 1000));
        Assert.False(tall.Wide);
        // Y grows downwards, so a pill above a hand has a bottom edge smaller than the hand's Y.
        Assert.True(tall.Seats[3].Pill.Bottom < tall.Seats[3].HandBox(tall.Card).Y);
        Assert.True(tall.Seats[0].Pill.Bottom < tall.Seats[0].HandBox(tall.Card).Y);
    }
}
