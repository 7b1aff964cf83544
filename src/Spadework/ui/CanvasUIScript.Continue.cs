using Spadework.Game;
using Spadework.Game.Play;
using Spadework.Game.Saving;

namespace Spadework.Ui;

/// <summary>The menu's Continue: the game an earlier run kept, back at the table where it stood.</summary>
public sealed partial class CanvasUIScript
{
    /// <summary>Keeps the game in progress across runs; set by the scene.</summary>
    internal GameKeeper? keeper;

    public void ContinueGame()
    {
        Debug.Log("ContinueGame Called");
        if (!mainMenuPanel.ActiveInHierarchy) return;
        var saved = keeper?.TakeKept();
        if (saved == null) return;
        LayOut(saved.Game!, saved.State);
    }

    /// <summary>A new table where <paramref name="layout"/> stands; the game goes on from there (<paramref name="state"/> is its value, if it has one).</summary>
    internal void LayOut(SavedGame layout, GameState? state)
    {
        var game = SetUpTable();
        // The table is up at once; its cards and the rest follow on the next frame.
        ZebGameManager.gameRound = layout.Round;
        TableModel.SetPhase(TablePhase.Dealing, turn: -1, leader: -1);
        game.Resume(layout, state);
    }
}
