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
}
