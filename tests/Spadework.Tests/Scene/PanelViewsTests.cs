/*
 * Checks that the typed panel views, which reach parts by child index or path, land on the same
 * objects that the scene builder made. Places lists pairs of accessors, one through the view and
 * one through the builder's own reference or the part's name, and a theory runs each pair against
 * a fresh scene. The other tests cover the row arrays shared with the score manager and the
 * children of an instantiated promotion item.
 */
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Promo;
using Spadework.SceneSetup;
using Spadework.Services;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Scene;

/// <summary>
/// Every child index and path the game reaches panel parts by, through the typed views, pinned to the object the
/// scene built for that place (found by its own name, or handed out by the builder).
/// </summary>
public class PanelViewsTests
{
    /// <summary>
    /// Indexed by seat, and also part of the cell names, as in Cell_You, so both the order and the
    /// spelling must match the scene.
    /// </summary>
    private static readonly string[] Seats = ["You", "Right", "Top", "Left"];

    /// <summary>
    /// The accessors are functions because no scene exists when the rows are listed; each test run
    /// passes in its own. There are 10 fixed rows, 5 x 4 score cells and 4 x 2 winner cells, 38 in
    /// all.
    /// </summary>
    public static TheoryData<string, Func<MainScene, object>, Func<MainScene, object>> Places()
    {
        var data = new TheoryData<string, Func<MainScene, object>, Func<MainScene, object>>
        {
            { "bid panel: " + BidPanelView.PlusPath, s => new BidPanelView(s.Bid.Panel).Plus, s => s.Bid.Plus },
            { "bid panel: child 0 / 1 / 2 is the decrement button", s => new BidPanelView(s.Bid.Panel).Minus, s => s.Bid.Minus },
            { "bid panel: " + BidPanelView.MinusPath, s => s.Bid.Panel.Find(BidPanelView.MinusPath)!.GetRequiredComponent<UiButton>(), s => s.Bid.Minus },
            { "bid panel: the number text", s => CanvasUIScript.instance.userBidPanelBidText, s => s.Bid.Number },
            { "update prompt: child 0 is the body", s => new UpdatePromptView(s.Promo.UpdatePanel).Body, s => s.Promo.UpdatePanel.FindChild("Panel_UpdateBody")! },
            { "update prompt: body child 1 carries the message", s => new UpdatePromptView(s.Promo.UpdatePanel).Message, s => s.Promo.UpdatePanel.Find("Panel_UpdateBody/Text_Message")!.GetRequiredComponent<UiText>() },
            { "update prompt: body child 2, its child 1 is the dismiss control", s => new UpdatePromptView(s.Promo.UpdatePanel).Dismiss, s => s.Promo.Dismiss.GameObject },
            { "statistics: " + StatisticsPanelView.TotalGamesPath, s => new StatisticsPanelView(s.Statistics.Panel).TotalGames, s => StatisticText(s, "TotalGames") },
            { "statistics: " + StatisticsPanelView.WinGamesPath, s => new StatisticsPanelView(s.Statistics.Panel).WinGames, s => StatisticText(s, "WinGames") },
            { "statistics: " + StatisticsPanelView.HighestBidPath, s => new StatisticsPanelView(s.Statistics.Panel).HighestBid, s => StatisticText(s, "HighestBid") },
        };
        for (int r = 0; r < 5; r++)
        {
            for (int k = 0; k < 4; k++)
            {
                // A for loop's variable is shared by the lambdas made in it. Without these copies
                // they would all run later with r = 5 and k = 4, past the end of the table.
                int row = r, seat = k;
                // The score cell of a seat is child seat + 1: Left is seat 3 and so child 4.
                data.Add($"score row {row} (round {row + 1}): child {seat + 1}, its child 0 is {Seats[seat]}'s score",
                    s => new ScoreTableView(s.Score.Rows, s.Score.Totals).Score(row, seat),
                    s => s.Score.Rows[row].Find($"Cell_{Seats[seat]}/Text")!.GetRequiredComponent<UiText>());
            }
        }
        for (int k = 0; k < 4; k++)
        {
            // Copied for the same reason as row and seat above.
            int rank = k;
            data.Add($"winner row {rank}: child 1, its child 0 is the name", s => new WinnerTableView(s.Winner.Rows).Name(rank),
                s => s.Winner.Rows[rank].Find("Cell_Name/Text")!.GetRequiredComponent<UiText>());
            data.Add($"winner row {rank}: child 2, its child 0 is the total", s => new WinnerTableView(s.Winner.Rows).Total(rank),
                s => s.Winner.Rows[rank].Find("Cell_Total/Text")!.GetRequiredComponent<UiText>());
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_place_the_game_reaches_holds_the_part_the_scene_built_there(string place, Func<MainScene, object> throughView, Func<MainScene, object> built)
    {
        using var game = new GameFixture();
        Assert.False(string.IsNullOrEmpty(place));
        // Same compares references, so another text that happens to show the same words does not
        // pass.
        Assert.Same(built(game.Scene), throughView(game.Scene));
    }

    [Fact]
    public void The_score_manager_and_the_game_write_into_the_table_through_the_same_rows()
    {
        // The arrays themselves must be shared, not just equal in content, so that a row replaced
        // in one is seen through the other.
        using var game = new GameFixture();
        Assert.Same(game.Scene.Score.Rows, game.Scene.Scores.scoreListArray);
        Assert.Same(game.Scene.Winner.Rows, game.Scene.Scores.winnerListArray);
        Assert.Same(game.Scene.Score.Totals, game.Scene.Scores.scoreTotalArray);
    }

    [Fact]
    public void A_promotion_item_holds_its_icon_name_and_store_button_at_children_0_1_and_2()
    {
        using var game = new GameFixture();
        var item = game.Host.Scene.Instantiate(game.Scene.Promo.ItemTemplate);
        Assert.NotNull(item.GetChild(0).GetComponent<UiRawImage>());
        Assert.NotNull(item.GetChild(1).GetComponent<UiText>());
        Assert.NotNull(item.GetChild(2).GetComponent<GenericButtonBehaviour>());
    }

    /// <summary>
    /// Throws when nothing is found, so that a missing entry fails with its name instead of handing
    /// null to the comparison.
    /// </summary>
    private static UiText StatisticText(MainScene scene, string name) =>
        FindText(scene.Statistics.Panel, "Image_" + name) ?? throw new InvalidOperationException(name + " has no text");

    /// <summary>The text under the named entry, found by walking the panel rather than by its path.</summary>
    private static UiText? FindText(GameObject root, string entry)
    {
        // Depth first, and the first entry with a text wins. A matching object without one gives
        // null and its own children are not searched, but the caller goes on with its siblings.
        if (root.Name == entry) return root.FindChild("Text")?.GetComponent<UiText>();
        for (int i = 0; i < root.ChildCount; i++)
            if (FindText(root.GetChild(i), entry) is { } text) return text;
        return null;
    }
}
