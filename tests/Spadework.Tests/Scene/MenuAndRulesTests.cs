/*
 * Measures the built menu on several screen sizes and reads the example trick in the rules panel,
 * comparing what is laid out with the rules of the layout and of the seat order.
 */
using Spadework.Engine.Ui;
using Spadework.SceneSetup;
using Spadework.TestSupport;
using static Spadework.Tests.Layout.ScreenBoxes;

namespace Spadework.Tests.Scene;

public class MenuAndRulesTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(540, 960)]
    [InlineData(400, 400)]
    public void The_menus_last_row_spans_the_small_buttons_row_above_it_edge_to_edge(int width, int height)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        var parts = game.Scene.MenuParts;
        var small = new[] { parts.RateUs, parts.MoreGames, parts.Share, parts.Privacy }.Select(b => UiBox(b.GameObject)).ToList();
        var rules = UiBox(parts.Rules.GameObject);
        var quit = UiBox(parts.Quit.GameObject);

        // The last argument rounds to one decimal, so tiny layout differences pass. The row's
        // outer edges come from the smallest X and largest Right, whatever the order of the four
        // buttons.
        Assert.Equal(small.Min(b => b.X), rules.X, 1);
        Assert.Equal(small.Max(b => b.Right), quit.Right, 1);
        Assert.Equal(rules.Width, quit.Width, 1);
        Assert.Equal(rules.Y, quit.Y, 1);
        Assert.True(rules.Y > small.Max(b => b.Bottom), "the last row is not below the small buttons");
    }

    [Fact]
    public void The_rules_trick_names_its_seats_in_play_order_from_the_leader_to_the_leaders_left()
    {
        using var game = new GameFixture(5, screenWidth: 1280, screenHeight: 800);
        var drawing = game.Scene.Rules.Panel.Find("Panel_RulesChild/Panel_TrickExample/Panel_Drawing")!;
        var labels = Enumerable.Range(0, 4)
            .Select(i => drawing.FindChild("Text_Seat" + i)!)
            .OrderBy(label => UiBox(label).X)
            .Select(label => label.GetRequiredComponent<UiText>().Text.Split(' ')[0])
            .ToList();
        // The leftmost label's first word sets the leader, and the rest must follow in SeatNames
        // order, wrapping after the fourth: leader 2 expects 3, 0, 1. IndexOf gives -1 for an
        // unknown name, which the next assert catches.
        int leader = TableTemplate.SeatNames.ToList().IndexOf(labels[0]);
        Assert.True(leader >= 0, $"the first card's label {labels[0]} names no seat");
        for (int i = 1; i < 4; i++) Assert.Equal(TableTemplate.SeatNames[(leader + i) % 4], labels[i]);
    }
}
