using System.Collections.Concurrent;
using System.Numerics;

namespace Spadework.Engine.Input;

/// <summary>
/// Input as the game sees it during a frame. Hosts queue raw events at any time; the engine consumes them
/// at the start of the next frame. Every key press of the frame is kept, in the order it came, so three presses
/// of one key between two frames are three presses.
/// </summary>
public sealed class InputState
{
    private readonly ConcurrentQueue<InputEvent> _queue = new();
    private readonly List<KeyPress> _pressesThisFrame = new();

    /// <summary>Where the pointer is; <see cref="Outside"/> until it is first seen on the screen and after it leaves.</summary>
    public Vector2 PointerPosition { get; internal set; } = Outside;

    /// <summary>The position of a pointer that is not over the game's screen.</summary>
    public static readonly Vector2 Outside = new(-1, -1);

    public bool PointerHeld { get; internal set; }

    /// <summary>The keys that went down this frame, oldest first, each press once.</summary>
    public IReadOnlyList<KeyPress> KeyPresses => _pressesThisFrame;

    /// <summary>True on a frame in which the key went down (at least once).</summary>
    public bool GetKeyDown(Key key)
    {
        foreach (var press in _pressesThisFrame)
            if (press.Key == key) return true;
        return false;
    }

    /// <summary>The device back key (Escape) went down this frame.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape);

    public bool AnyKeyDown => _pressesThisFrame.Count > 0;

    /// <summary>The pointer was released this frame (after the taps it made were handled), and where.</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    public Vector2 PointerReleasePosition { get; private set; }

    public bool HasQueuedEvents => !_queue.IsEmpty;

    public void Queue(InputEvent e) => _queue.Enqueue(e);

    public void PointerDown(Vector2 screen) => Queue(new InputEvent(InputEventKind.PointerDown, screen));
    public void PointerUp(Vector2 screen) => Queue(new InputEvent(InputEventKind.PointerUp, screen));
    public void PointerMove(Vector2 screen) => Queue(new InputEvent(InputEventKind.PointerMove, screen));
    public void PointerLeave() => Queue(new InputEvent(InputEventKind.PointerLeave, Outside));
    public void Wheel(Vector2 screen, float amount) => Queue(new InputEvent(InputEventKind.Wheel, screen, Wheel: amount));
    public void KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None) =>
        Queue(new InputEvent(InputEventKind.KeyDown, default, key, Modifiers: modifiers));

    internal bool TryDequeue(out InputEvent e) => _queue.TryDequeue(out e);

    internal void MarkKeyDown(Key key, KeyModifiers modifiers) => _pressesThisFrame.Add(new KeyPress(key, modifiers));

    internal void MarkPointerUp(Vector2 screen)
    {
        PointerReleasedThisFrame = true;
        PointerReleasePosition = screen;
    }

    internal void EndFrame()
    {
        PointerReleasedThisFrame = false;
        _pressesThisFrame.Clear();
    }
}
