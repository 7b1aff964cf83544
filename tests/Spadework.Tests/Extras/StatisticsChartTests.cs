/*
 * Fills the history with made-up games, opens the statistics panel and compares the legend, the
 * bar colours and the game numbers with what the history implies. The bars show the most recent
 * games, so the test converts between a game's number and its bar index throughout. The last part
 * compares screen boxes, to see that each number stands under its own bar.
 */
using Spadework.Engine.Ui;
using Spadework.Game.History;
using Spadework.SceneSetup;
using Spadework.TestSupport;
using Spadework.Ui;
using static Spadework.Tests.Layout.ScreenBoxes;

namespace Spadework.Tests.Extras;

/// <summary>The statistics chart tells what its colours mean and which games its bars are.</summary>
public class StatisticsChartTests
{
    /// <summary>
    /// Each case gives the number of games and the numbers expected on the axis. Multiples of five
    /// are labelled, and so is the latest game, which displaces a close neighbour: 25 is absent
    /// beside 27, and 5 beside 6.
    /// </summary>
    [Theory]
    [InlineData(27, new[] { 10, 15, 20, 27 })]
    [InlineData(20, new[] { 5, 10, 15, 20 })]
    [InlineData(6, new[] { 6 })]
    [InlineData(1, new[] { 1 })]
    public void The_bars_are_coloured_as_the_legend_says_and_the_axis_numbers_the_games(int games, int[] numbered)
    {
        using var game = new GameFixture(5, screenWidth: 1280, screenHeight: 800);
        // Games 1 to 6 get totals of 2, 3, -5, 5, 6 and -8, so a number divisible by three means a
        // loss.
        var history = game.Scene.StatisticsHistory.History!;
        // Totals go up and down about 0: every third game below it.
        for (int g = 1; g <= games; g++) history.Add(new FinishedGame(DateTimeOffset.UnixEpoch.AddDays(g), g % 3 == 0 ? -2 - g : 1 + g, 2, 3, 2));
        game.Host.Click(game.Scene.MenuParts.Statistics);
        var parts = game.Scene.Statistics.History;

        var legend = game.Scene.Statistics.Panel.Find("Panel_InformationListChild/Panel_History/Panel_ChartBox/Panel_Legend")!;
        var keys = Enumerable.Range(0, legend.ChildCount).Select(i => legend.GetChild(i)).ToList();
        Assert.Equal(ChartKey.Entries.Select(e => e.Label), keys.Select(k => k.FindChild("Text_Label")!.GetRequiredComponent<UiText>().Text));
        Assert.Equal(ChartKey.Entries.Select(e => e.Colour), keys.Select(k => k.FindChild("Image_Swatch")!.GetRequiredComponent<UiImage>().Color));

        // When there are more games than bars the oldest drop out, and first is the number of the
        // game on bar 0.
        int shown = Math.Min(games, StatisticsPanel.ChartBars), first = games - shown + 1;
        for (int i = 0; i < shown; i++)
        {
            int number = first + i;
            // The latest game's colour wins over gain and loss. Game 27 has a negative total, yet
            // as the last of 27 it must have the Latest colour.
            var expected = i == shown - 1 ? ChartKey.Latest : number % 3 == 0 ? ChartKey.Loss : ChartKey.Gain;
            Assert.Equal(expected.Colour, parts.Bars[i].Color);
        }

        var labels = parts.GameNumbers.Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.Equal(numbered.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), labels.Select(t => t.Text));
        foreach (var label in labels)
        {
            // Turns the printed number back into a bar index: with 6 games first is 1, so the
            // label 6 belongs to bar 5.
            var bar = UiBox(parts.Bars[int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture) - first].GameObject);
            var box = UiBox(label.GameObject);
            Assert.Equal(bar.Center.X, box.Center.X, 1);
            // Y grows downwards, so a label is below when its top is at or past the bottom of its
            // bar or of the chart, with half a unit allowed for rounding.
            Assert.True(box.Y >= bar.Bottom - 0.5f || box.Y >= UiBox(parts.Chart).Bottom - 0.5f, $"game {label.Text}'s number is not under the chart");
        }
    }
}
