namespace Spadework.Desktop.Platform;

/// <summary>
/// Whether the X tap sees what raylib sees. Should the window library ever take the pointer's or the keys' events
/// another way (XInput2, say), the tap would see none of them while raylib still reports them: the mouse or the
/// keyboard would be dead without a word. Once raylib has reported a few of one kind that the tap has never seen,
/// that kind is read from raylib from then on, with one log line. Once the tap has seen one of a kind, it is trusted
/// for that kind.
/// </summary>
internal sealed class TapLiveness
{
    /// <summary>raylib's button presses and releases, key presses, and polls with the pointer moved, that the tap must have seen some of.</summary>
    public const int ButtonEvidence = 2, KeyEvidence = 2, MoveEvidence = 3;

    private int _raylibButtons, _raylibMoves, _raylibKeys;
    private bool _tapButtons, _tapMoves, _tapKeys;

    /// <summary>The pointer is read from the tap (else from raylib's states).</summary>
    public bool PointerOnTap { get; private set; } = true;

    /// <summary>The keys are read from the tap (else from raylib's queues).</summary>
    public bool KeysOnTap { get; private set; } = true;

    /// <summary>Counts what one poll brought; returns the line to log when a kind is given up on the tap now.</summary>
    public string? Observe(int raylibButtons, bool raylibMoved, int raylibKeys, int tapButtons, int tapMoves, int tapKeys)
    {
        _raylibButtons += raylibButtons;
        _raylibMoves += raylibMoved ? 1 : 0;
        _raylibKeys += raylibKeys;
        _tapButtons |= tapButtons > 0;
        _tapMoves |= tapMoves > 0;
        _tapKeys |= tapKeys > 0;
        string? line = null;
        if (PointerOnTap && ((!_tapButtons && _raylibButtons >= ButtonEvidence) || (!_tapMoves && _raylibMoves >= MoveEvidence)))
        {
            PointerOnTap = false;
            line = $"The X event tap saw no pointer events while raylib reported {_raylibButtons} button presses and releases "
                + $"and {_raylibMoves} moves: the pointer is read from raylib from now on (a click that comes within one poll is lost)";
        }
        if (KeysOnTap && !_tapKeys && _raylibKeys >= KeyEvidence)
        {
            KeysOnTap = false;
            string keys = $"The X event tap saw no key presses while raylib reported {_raylibKeys}: the keys are read from raylib from now on";
            line = line == null ? keys : line + "; " + keys;
        }
        return line;
    }
}
