namespace Spadework.Game.Play;

/// <summary>
/// What Undo and Redo go back and forth between in the running round: the game's value just before each of the
/// user's moves (a bid or a card), and the values taken back. Going back to the value before the user's last move
/// takes back that move and every computer move after it; the round's deal is as far back as it goes, and a new
/// round (or a scored one) starts it afresh. A move of the user's own, made after going back, drops what was taken back.
/// </summary>
public sealed class UndoHistory
{
    private readonly Stack<GameState> _beforeUserMoves = new();
    private readonly Stack<GameState> _takenBack = new();

    public bool CanUndo => _beforeUserMoves.Count > 0;

    public bool CanRedo => _takenBack.Count > 0;

    /// <summary>The user has moved from <paramref name="before"/>.</summary>
    public void UserMoved(GameState before)
    {
        ArgumentNullException.ThrowIfNull(before);
        _beforeUserMoves.Push(before);
        _takenBack.Clear();
    }

    /// <summary>Takes back the user's last move: the value to go back to; <paramref name="now"/> can be put back.</summary>
    public GameState Undo(GameState now)
    {
        ArgumentNullException.ThrowIfNull(now);
        var back = _beforeUserMoves.Pop();
        _takenBack.Push(now);
        return back;
    }

    /// <summary>Puts back what was last taken back; <paramref name="now"/> (the value before that move) can be gone back to again.</summary>
    public GameState Redo(GameState now)
    {
        ArgumentNullException.ThrowIfNull(now);
        var forward = _takenBack.Pop();
        _beforeUserMoves.Push(now);
        return forward;
    }

    /// <summary>A game continued from its kept file: the user's moves of its running round, rebuilt from the value.</summary>
    public void Restart(IEnumerable<GameState> beforeUserMoves)
    {
        ArgumentNullException.ThrowIfNull(beforeUserMoves);
        Clear();
        foreach (var before in beforeUserMoves) _beforeUserMoves.Push(before);
    }

    public void Clear()
    {
        _beforeUserMoves.Clear();
        _takenBack.Clear();
    }
}
