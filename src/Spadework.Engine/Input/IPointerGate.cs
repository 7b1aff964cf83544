using Spadework.Engine.Scene;

namespace Spadework.Engine.Input;

/// <summary>
/// Asked by the pointer router before a press, a hover or a wheel reaches anything: the game says what is in
/// front, and a pointer event aimed at something behind it is dropped.
/// </summary>
public interface IPointerGate
{
    /// <summary>Whether the UI element under the pointer (the topmost that catches taps) may take the event.</summary>
    bool AcceptsUi(GameObject element);

    /// <summary>Whether a tap may reach the world's tap areas (the cards).</summary>
    bool AcceptsWorld();
}
