/*
 * Checks that the small marks and buttons of the table keep clear of hands and pills. The first
 * test works on TablePlan's numbers alone, which is cheap enough for many window shapes and both
 * card sizes. The second builds a real table and compares the drawn boxes with the plan, so that
 * what holds for the plan holds on screen too. The third measures the buttons under the bar in the
 * running scene and sets them against the plan's hands, pills and tags.
 */
using Spadework.Engine.Ui;
using Spadework.SceneSetup.Layout;
using Spadework.TestSupport;
using Spadework.Ui;
using static Spadework.Tests.Layout.ScreenBoxes;

namespace Spadework.Tests.Layout;

/// <summary>The "leads" tags and the Hint button: clear of every hand and pill, on every screen, with either card size.</summary>
public class TableMarksPlanTests
{
    public static TheoryData<int, int, bool> Screens()
    {
        // Sixteen sizes with both card sizes give 32 cases, among them strips eight times as long
        // as they are wide, in both directions.
        var data = new TheoryData<int, int, bool>();
        int[][] sizes = [[1600, 900], [1920, 1080], [1280, 800], [1280, 1024], [1000, 1000], [1250, 1000], [480, 854], [540, 960],
            [600, 1000], [400, 1020], [480, 960], [1080, 2340], [640, 480], [400, 400], [2400, 300], [300, 2400]];
        foreach (var size in sizes)
        {
            data.Add(size[0], size[1], false);
            data.Add(size[0], size[1], true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_mark_is_on_screen_and_clear_of_every_hand_and_of_the_other_pills(int width, int height, bool large)
    {
        var plan = TablePlan.For(new ScreenFrame(width, height), large);
        // Only seat 0's hand box takes in the sink, because its cards can lie lower than their
        // usual row; a mark must be clear of them in that position too.
        float sink = TablePlan.SinkSteps * plan.Seats[0].Step;
        var hands = plan.Seats.Select((s, i) => s.HandBox(plan.Card, i == 0 ? sink : 0f)).ToArray();
        // Own is the seat whose pill a tag may touch. The Hint button gets -1, which equals no
        // seat, so it is held against all four pills.
        var marks = plan.LeadTags.Select((t, i) => (What: "seat " + i + "'s leads tag", Box: t, Own: i)).Append(("the Hint button", plan.HintButton, -1));
        foreach (var (what, box, own) in marks)
        {
            Assert.True(Inside(box, width, height), $"{what} at {box} leaves the screen");
            for (int j = 0; j < 4; j++)
            {
                // No exception here: a tag must keep off its own seat's hand as well.
                Assert.False(Overlap(box, hands[j]), $"{what} at {box} lies on hand {j} at {hands[j]}");
                if (j != own) Assert.False(Overlap(box, plan.Seats[j].Pill), $"{what} lies on pill {j}");
            }
        }
        Assert.False(Overlap(plan.HintButton, plan.Indicator), "the Hint button lies on the turn indicator");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_table_puts_the_leads_tag_and_the_hint_button_where_the_plan_says(int width, int height)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilUserMayPlay();
        // Leaves out the card size, so the plan is the one for the default size, which the
        // fixture's table is expected to use.
        var plan = TablePlan.For(new ScreenFrame(width, height));
        for (int i = 0; i < 4; i++)
        {
            var tag = UIManager.instance.gameTableParent!.Find("Canvas_Table/Panel_Seat" + Spadework.SceneSetup.TableTemplate.SeatNames[i] + "/" + TableMarks.LeadTagName)!;
            AssertNear(plan.LeadTags[i], UiBox(tag), $"seat {i}'s tag");
        }
        AssertNear(plan.HintButton, UiBox(game.Scene.GameUi.Hint.GameObject), "the Hint button");
    }

    /// <summary>
    /// Allows for rounding between plan and scene: X, Y and Width may each differ by less than one
    /// pixel. An expected X of 100 accepts 100.6 and refuses 101.
    /// </summary>
    private static void AssertNear(RectF expected, RectF actual, string what) =>
        Assert.True(Math.Abs(expected.X - actual.X) < 1f && Math.Abs(expected.Y - actual.Y) < 1f && Math.Abs(expected.Width - actual.Width) < 1f,
            $"{what} lies at {actual}, not at {expected}");

    /// <summary>The buttons under the bar (Last trick, Undo) lie on the screen and on no hand, pill or tag, at every window shape.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(480, 854)]
    [InlineData(400, 1020)]
    [InlineData(600, 1000)]
    [InlineData(400, 400)]
    [InlineData(640, 480)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_buttons_under_the_bar_lie_on_no_hand(int width, int height)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilUserBids();
        var plan = TablePlan.For(new ScreenFrame(width, height));
        // Taken without the sink, as the table is looked at while the user is still bidding.
        var hands = plan.Seats.Select(s => s.HandBox(plan.Card)).ToArray();
        // These boxes come from the scene, not from the plan, so the game has to be running and
        // laid out before they are read.
        foreach (var (what, button) in new[] { ("Last trick", game.Scene.GameUi.LastTrick), ("Undo", game.Scene.GameUi.Undo) })
        {
            var box = UiBox(button.GameObject);
            Assert.True(Inside(box, width, height), $"{what} at {box} leaves the screen");
            for (int j = 0; j < 4; j++)
            {
                Assert.False(Overlap(box, hands[j]), $"{what} at {box} lies on hand {j} at {hands[j]}");
                // Unlike a leads tag, these buttons belong to no seat, so every pill is off
                // limits.
                Assert.False(Overlap(box, plan.Seats[j].Pill), $"{what} at {box} lies on pill {j}");
                Assert.False(Overlap(box, plan.LeadTags[j]), $"{what} at {box} lies on seat {j}'s leads tag");
            }
        }
        // The loop compares each button with the seats only; the two are compared with each other
        // here.
        Assert.False(Overlap(UiBox(game.Scene.GameUi.LastTrick.GameObject), UiBox(game.Scene.GameUi.Undo.GameObject)), "Undo lies on Last trick");
    }
}
