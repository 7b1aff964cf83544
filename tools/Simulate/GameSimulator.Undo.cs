using Spadework.Engine.Input;
using Spadework.Game;
using Spadework.Game.Saving;

namespace Spadework.Tools.Simulate;

public sealed partial class GameSimulator
{
    /// <summary>After each of the user's moves, Undo takes it back and the same move is made again (the records stay those of a game played straight).</summary>
    public bool UndoEachUserMove { get; set; }

    /// <summary>Moves taken back so far.</summary>
    public int Undos { get; private set; }

    /// <summary>Presses Undo (Ctrl+Z) and runs the table until it waits for the user's move again.</summary>
    private void TakeBack()
    {
        var before = ZebGameManager.instance.State;
        bool restored = false;
        void OnStep(GameStep step, IReadOnlyList<int>? tricks)
        {
            if (step != GameStep.Restored) return;
            restored = true;
            _recorder.Rewind(ZebGameManager.instance.State!);
        }
        GameSteps.Done += OnStep;
        try
        {
            _host.PressKey(Key.Undo);
            double limit = _host.Time + 30;
            while (!restored || !(TableModel.State.Phase == TablePhase.UserBid || TableModel.State.UserToPlay))
            {
                if (_host.Time > limit) throw new InvalidOperationException("Undo did not bring the user's move back within 30 s of game time");
                NextFrame();
            }
        }
        finally
        {
            GameSteps.Done -= OnStep;
        }
        if (ReferenceEquals(before, ZebGameManager.instance.State)) throw new InvalidOperationException("Undo left the game where it was");
        Undos++;
    }
}
