using System.Collections.Concurrent;
using System.Numerics;

namespace Spadework.Engine.Input;

/// <summary>
/// Input as the game sees it during a frame. Hosts queue raw events at any time; the engine consumes them
/// at the start of the next frame, so a key "went down this frame" exactly once per press.
/// </summary>
public sealed class InputState
{
    private readonly ConcurrentQueue<InputEvent> _queue = new();
    private readonly bool[] _downThisFrame = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Where the pointer is; <see cref="Outside"/> until it is first seen on the screen and after it leaves.</summary>
    public Vector2 PointerPosition { get; internal set; } = Outside;

    /// <summary>The position of a pointer that is not over the game's screen.</summary>
    public static readonly Vector2 Outside = new(-1, -1);

    public bool PointerHeld { get; internal set; }

    /// <summary>True on the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => _downThisFrame[(int)key];

    /// <summary>The device back key (Escape) went down this frame.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape);

    public bool AnyKeyDown { get; private set; }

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
    public void KeyDown(Key key) => Queue(new InputEvent(InputEventKind.KeyDown, default, key));

    internal bool TryDequeue(out InputEvent e) => _queue.TryDequeue(out e);

    internal void MarkKeyDown(Key key)
    {
        _downThisFrame[(int)key] = true;
        AnyKeyDown = true;
    }

    internal void MarkPointerUp(Vector2 screen)
    {
        PointerReleasedThisFrame = true;
        PointerReleasePosition = screen;
    }

    internal void EndFrame()
    {
        PointerReleasedThisFrame = false;
        if (!AnyKeyDown) return;
        Array.Clear(_downThisFrame);
        AnyKeyDown = false;
    }
}
