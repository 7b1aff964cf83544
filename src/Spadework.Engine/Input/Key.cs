namespace Spadework.Engine.Input;

/// <summary>Keys the game listens to. Escape is the device back key.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    Plus,
    Minus,
    F11,
    Tab,

    /// <summary>Tab with Shift held.</summary>
    BackTab,
    F1,
    L,
    H,

    /// <summary>Take back the last move (Ctrl+Z).</summary>
    Undo,

    /// <summary>Put back what was taken back (Ctrl+Shift+Z, Ctrl+Y).</summary>
    Redo,
}
