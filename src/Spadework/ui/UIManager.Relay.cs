using System.Collections;
using Spadework.Engine.Timing;
using Spadework.Game;
using Spadework.Game.Play;

namespace Spadework.Ui;

/// <summary>A game value laid out on a new table in place of the one shown (Undo and Redo).</summary>
public sealed partial class UIManager
{
    /// <summary>
    /// Takes the table down as leaving does, without leaving (nothing is shown between, no ad, the kept game stays),
    /// and a frame later, once the old cards are gone, lays <paramref name="state"/> out as Continue does.
    /// </summary>
    internal void RelayTable(GameState state)
    {
        // The bid panel of the value left (its bid is taken back or put back); the new table opens its own.
        if (currentlyActivePanel == CanvasUIScript.instance.bidPanel)
        {
            currentlyActivePanel.SetActive(false);
            SetActivePanel(null);
        }
        var game = ZebGameManager.instance;
        game.ResetEverything();
        game.players.Clear();
        gameTableParent!.Destroy();
        gameManager?.Destroy();
        StartSequence(LayOutAfterTeardown(state));
    }

    private static IEnumerator LayOutAfterTeardown(GameState state)
    {
        yield return Wait.Seconds(0f);
        CanvasUIScript.instance.LayOut(state.ToLayout(), state);
        // What keeps the game keeps the value gone to, as a step of its own.
        Game.Saving.GameSteps.Raise(Game.Saving.GameStep.Restored);
    }
}
