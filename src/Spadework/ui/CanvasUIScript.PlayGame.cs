using System.Numerics;
using Spadework.Game;
using Spadework.Services;

namespace Spadework.Ui;

/// <summary>Starting a game from the menu: the deck, the table, the game manager and the first deal.</summary>
public sealed partial class CanvasUIScript
{
    /// <summary>Width to height of the portrait design screen, 480 : 854.</summary>
    private const float ReferenceAspect = 0.5620609f;

    public void PlayGame()
    {
        Debug.Log("PlayGame Called");
        var game = SetUpTable();
        game.DistributeCardsToPlayer();
        FirebaseManager.instance.SendCustomAnalyticsEvent("OrvaneGamePlayStart");
    }

    /// <summary>Hides the menu, makes the deck and builds the table and the game manager, ready for a deal.</summary>
    private ZebGameManager SetUpTable()
    {
        FirebaseManager.instance.velmoraGamesButton.GameObject.SetActive(false);
        mainMenuPanel.SetActive(false);
        GameUIPanel.SetActive(true);
        CardGenerator.instance.GenerateAllCards();

        var scene = GameObject.Scene;
        var screens = UIManager.instance;
        var table = scene.Instantiate(gameParentPrefab);
        screens.gameTableParent = table;
        AdaptScreenResolution();

        screens.gameManager = scene.Instantiate(gameManager);
        var game = ZebGameManager.instance;
        var seats = table.GetChild(1);
        for (int i = 0; i < 4; i++) game.players.Add(seats.GetChild(i));
        screens.userTurnIndicatorText = table.Find("Canvas_Table/Text_UserTurnIndicator");
        return game;
    }

    /// <summary>Scales the table so that it fits a screen narrower or wider than the design screen.</summary>
    private void AdaptScreenResolution()
    {
        Debug.Log("Into AdaptScreenResolution");
        float f = (float)Engine.Screen.Width / Engine.Screen.Height / ReferenceAspect;
        var table = UIManager.instance.gameTableParent!;
        if (table.LocalScale.X == f) return;
        table.LocalScale = new Vector3(f, f, f);
    }
}
