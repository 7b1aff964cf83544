using Spadework.Game;
using Spadework.SceneSetup;

namespace Spadework.Tools.Simulate;

public sealed partial class GameSimulator
{
    /// <summary>Games interrupted and continued so far.</summary>
    public int Interruptions => _interruption?.Count ?? 0;

    /// <summary>
    /// Ends this engine as a closed game would (the game kept, the preferences written), then builds a new host,
    /// engine and scene on the same data folder, with no seed of their own: the generator's state comes only from
    /// the kept file. Continue then puts the game back on the table and it plays on. The simulated player's own
    /// generator and the recorder carry on.
    /// </summary>
    private void Interrupt(int game)
    {
        _clients.Dispose();
        _host.Dispose();
        _scene.Keeper.Release();

        // The seats' levels are the run's, not the engine's: they carry over into the new one.
        var levels = ZebGameManager.seatLevels.ToArray();
        bool onWorker = ZebGameManager.expertOnWorker;
        GameStatics.ResetForNewRun();
        _recorder.Attach();
        (_host, _clients, _scene) = Build(seed: null, keepGames: true);
        // The keeper's verdict on the file is wanted even in runs that keep no log.
        _host.Log.Enabled = true;
        _host.Step();
        AwaitStartupChain();
        // After the scene's first frame, which sets the opponents from its settings.
        levels.CopyTo(ZebGameManager.seatLevels, 0);
        ZebGameManager.expertOnWorker = onWorker;
        string? refused = _host.Log.Lines.FirstOrDefault(l => l.StartsWith("Kept game", StringComparison.Ordinal));
        _host.Log.Enabled = _keepLog;
        _interruption!.Interrupted(_scene.Keeper);
        if (!_scene.MenuParts.Continue.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"game {game}: no Continue after the interruption ({refused ?? "no line about the kept game"})");
        _host.Click(_scene.MenuParts.Continue);
    }
}
