using System.Numerics;

namespace Spadework.Engine.Input;

public enum InputEventKind
{
    PointerDown,
    PointerUp,
    PointerMove,

    /// <summary>The pointer left the game's screen: nothing is under it until it comes back.</summary>
    PointerLeave,
    Wheel,
    KeyDown,
}

/// <summary>One raw input event; positions are screen pixels of the game's viewport. A key event carries the modifiers held.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = default, float Wheel = 0f,
    KeyModifiers Modifiers = KeyModifiers.None);
