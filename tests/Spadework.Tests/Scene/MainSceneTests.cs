/*
 * Builds the main scene through GameFixture and reaches its parts by tag, child index, path and
 * static instance, so that moving or renaming one of them fails here.
 */
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Scene;

public class MainSceneTests
{
    [Fact]
    public void The_scene_holds_the_objects_the_game_looks_up()
    {
        using var game = new GameFixture();
        var scene = game.Host.Scene;
        Assert.Equal("Main", game.Engine.ActiveSceneName);

        var generator = scene.FindWithTag("CardGeneratorParent")!;
        Assert.Equal("AllCards", generator.GetChild(0).Name);

        var bid = CanvasUIScript.instance.bidPanel;
        // Index steps and named paths are both checked, because reordering children breaks the
        // first and renaming them breaks the second.
        Assert.Equal("Button_BidMinus", bid.GetChild(0).GetChild(1).GetChild(2).Name);
        Assert.NotNull(bid.Find("Panel_BidChild/Panel_Content/Button_BidPlus")?.GetComponent<UiButton>());
        Assert.Equal("1", CanvasUIScript.instance.userBidPanelBidText.Text);

        var stats = CanvasUIScript.instance.statisticsInformationPanel;
        foreach (var path in new[] { "Image_TotalGames", "Image_WinGames", "Image_HighestBid" })
            Assert.NotNull(stats.Find("Panel_InformationListChild/Panel_Content/" + path + "/Text")?.GetComponent<UiText>());

        // Both singletons must hold the very same panel objects, or one would show or hide a panel
        // that the other does not know.
        Assert.Same(UIManager.instance.scorePanel, CanvasUIScript.instance.scorePanel);
        Assert.Same(UIManager.instance.winnerPanel, CanvasUIScript.instance.winPanel);
        Assert.Same(UIManager.instance.mainMenuParent, CanvasUIScript.instance.mainMenuPanel);

        var table = scene.Instantiate(CanvasUIScript.instance.gameParentPrefab);
        var seats = table.GetChild(1);
        Assert.Equal(4, seats.ChildCount);
        // A seat's position under its parent must equal its playerId, 0 to 3.
        for (int i = 0; i < 4; i++) Assert.Equal(i, seats.GetChild(i).GetComponent<PlayerManager>()!.playerId);
        Assert.NotNull(table.Find("Canvas_Table/Text_UserTurnIndicator"));
    }
}
