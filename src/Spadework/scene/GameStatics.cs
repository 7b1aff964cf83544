using Spadework.Game;
using Spadework.Ui;

namespace Spadework.SceneSetup;

/// <summary>
/// The components' class-wide state lives for the whole program, as on a phone. Tools and tests that start
/// the game more than once in one process put it back to its program-start values first.
/// </summary>
public static class GameStatics
{
    public static void ResetForNewRun()
    {
        ZebGameManager.ResetStaticsForNewRun();
        UIManager.ResetStaticsForNewRun();
        Layout.TablePlan.ResetForNewRun();
    }

    /// <summary>A game's table is on the screen.</summary>
    public static bool GameOn() => UIManager.instance?.gameTableParent is { IsAlive: true };
}
