using System.Numerics;
using Raylib_cs;
using Spadework.Engine.Input;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Platform;

/// <summary>
/// Turns raylib's input into the engine's events, in viewport pixels. It must read after every poll of
/// raylib's events (the one inside EndDrawing too), since raylib keeps presses and key queues for one poll only.
/// </summary>
public sealed class RaylibInput
{
    private readonly InputState _input;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    public RaylibInput(InputState input) => _input = input;

    /// <summary>Events handed to the engine since the counter was last cleared.</summary>
    public int EventCount { get; private set; }

    /// <summary>Pointer events came in after the last read (during a draw); the loop must not rest on them.</summary>
    public static bool HasPendingPointerEvents => X11EventTap.Installed && X11EventTap.HasPending;

    /// <summary>The window was resized, refocused or restored since the last clear: its content must be drawn again.</summary>
    public bool WindowNeedsRedraw { get; private set; }

    /// <summary>F11 went down: the host switches between a window and full screen.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    private bool _wasFocused = true;
    private bool _wasMinimized;
    private bool _wasCursorOnScreen;

    public void ClearFlags()
    {
        EventCount = 0;
        WindowNeedsRedraw = false;
        FullscreenToggleRequested = false;
    }

    /// <summary>Reads what the last poll brought, mapped into the given viewport.</summary>
    public void Read(Viewport viewport)
    {
        ReadWindowState();
        if (X11EventTap.Installed) ReadPointerEvents(viewport);
        else ReadPointerStates(viewport);

        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if (!TryMapKey((KeyboardKey)code, out var key)) continue;
            if (key == Key.F11) FullscreenToggleRequested = true;
            if (key == Key.Tab && (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift))) key = Key.BackTab;
            Queue(new InputEvent(InputEventKind.KeyDown, default, key));
        }
    }

    /// <summary>
    /// The pointer as the X server reported it, event by event: a press and a release that came in one poll are
    /// one click where they happened, and a move after the release does not move the click. Runs of motion are
    /// one move to where they ended. Until the pointer is seen in the window there is no pointer position at all.
    /// </summary>
    private void ReadPointerEvents(Viewport viewport)
    {
        _samples.Clear();
        X11EventTap.Drain(_samples);
        foreach (var sample in _samples)
        {
            var at = viewport.FromWindow(new Vector2(sample.X, sample.Y));
            switch (sample.Kind)
            {
                case PointerEventKind.Motion or PointerEventKind.Enter:
                    MoveTo(at);
                    break;
                case PointerEventKind.Leave:
                    _lastPointer = new Vector2(float.NaN, float.NaN);
                    Queue(new InputEvent(InputEventKind.PointerLeave, at));
                    break;
                case PointerEventKind.Press or PointerEventKind.Release when sample.Button == 1:
                    MoveTo(at);
                    Queue(new InputEvent(sample.Kind == PointerEventKind.Press ? InputEventKind.PointerDown : InputEventKind.PointerUp, at));
                    break;
                case PointerEventKind.Wheel:
                    MoveTo(at);
                    Queue(new InputEvent(InputEventKind.Wheel, at, Wheel: sample.Wheel));
                    break;
            }
        }
    }

    private readonly List<PointerSample> _samples = new();

    private void MoveTo(Vector2 at)
    {
        if (at == _lastPointer) return;
        _lastPointer = at;
        Queue(new InputEvent(InputEventKind.PointerMove, at));
    }

    /// <summary>
    /// Where the X connection cannot be tapped: raylib's states, compared from poll to poll. The position counts
    /// only once the pointer is in the window (before that raylib may report a position on the screen).
    /// </summary>
    private void ReadPointerStates(Viewport viewport)
    {
        if (!IsCursorOnScreen()) return;
        var pointer = viewport.FromWindow(GetMousePosition());
        MoveTo(pointer);
        if (IsMouseButtonPressed(MouseButton.Left)) Queue(new InputEvent(InputEventKind.PointerDown, pointer));
        if (IsMouseButtonReleased(MouseButton.Left)) Queue(new InputEvent(InputEventKind.PointerUp, pointer));
        float wheel = GetMouseWheelMove();
        if (wheel != 0f) Queue(new InputEvent(InputEventKind.Wheel, pointer, Wheel: wheel));
    }

    public static bool TryMapKey(KeyboardKey code, out Key key)
    {
        key = code switch
        {
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            KeyboardKey.Equal or KeyboardKey.KpAdd => Key.Plus,
            KeyboardKey.Minus or KeyboardKey.KpSubtract => Key.Minus,
            KeyboardKey.F11 => Key.F11,
            KeyboardKey.Tab => Key.Tab,
            KeyboardKey.F1 => Key.F1,
            KeyboardKey.L => Key.L,
            KeyboardKey.H => Key.H,
            _ => (Key)(-1),
        };
        return (int)key >= 0;
    }

    private void ReadWindowState()
    {
        bool focused = IsWindowFocused();
        bool minimized = IsWindowMinimized();
        bool cursorOnScreen = IsCursorOnScreen();
        // An uncovered or restored window may have lost its picture; a pointer entering is a cheap hint of that.
        if (IsWindowResized() || (focused && !_wasFocused) || (!minimized && _wasMinimized) || (cursorOnScreen && !_wasCursorOnScreen))
            WindowNeedsRedraw = true;
        _wasFocused = focused;
        _wasMinimized = minimized;
        _wasCursorOnScreen = cursorOnScreen;
    }

    private void Queue(InputEvent e)
    {
        _input.Queue(e);
        EventCount++;
    }
}
