using Spadework.Game;
using Spadework.Game.Saving;

namespace Spadework.Tools.Simulate;

/// <summary>
/// Chooses, for each game, the kept step after which the game is interrupted: a number from 1 to the steps a
/// game keeps, drawn from a generator of its own, so the game's random numbers are the same as without it.
/// </summary>
public sealed class Interruption
{
    /// <summary>Steps a game keeps: per round the deal, four bids, 52 cards and 13 tricks, and the scoring of rounds 1 to 4.</summary>
    public const int StepsPerGame = 5 * (1 + 4 + 52 + 13) + 4;

    private readonly Random _choice;
    private readonly Func<int, int>? _fixedStep;
    private GameKeeper _keeper;
    private int _at;
    private int _written;
    private int _game;

    /// <param name="fixedStep">Given the game's number, the step to interrupt it at (tests that aim at a kind of step); drawn when null.</param>
    public Interruption(int seed, GameKeeper keeper, Func<int, int>? fixedStep = null)
    {
        _choice = new Random(seed ^ 0x5BD1E995);
        _fixedStep = fixedStep;
        _keeper = keeper;
        _keeper.Written += OnWritten;
    }

    /// <summary>Games interrupted so far.</summary>
    public int Count { get; private set; }

    /// <summary>The chosen step has been kept: the game is to be interrupted before the next frame.</summary>
    public bool Due { get; private set; }

    /// <summary>A game's first deal: its steps are counted from here.</summary>
    private void NewGame()
    {
        _game++;
        _at = _fixedStep?.Invoke(_game) ?? _choice.Next(1, StepsPerGame + 1);
        _written = 0;
        Due = false;
    }

    /// <summary>The game goes on with the keeper of a new scene.</summary>
    public void Interrupted(GameKeeper keeper)
    {
        _keeper.Written -= OnWritten;
        _keeper = keeper;
        _keeper.Written += OnWritten;
        Due = false;
        Count++;
    }

    private void OnWritten(GameStep step)
    {
        if (step == GameStep.Dealt && ZebGameManager.gameRound == 1) NewGame();
        _written++;
        if (_written == _at) Due = true;
    }
}
