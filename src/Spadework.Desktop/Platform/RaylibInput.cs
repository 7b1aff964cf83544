using System.Numerics;
using Raylib_cs;
using Spadework.Engine.Input;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Platform;

/// <summary>
/// Turns the window's input into the engine's events, in viewport pixels: from the X tap where it is in place (every
/// click and key press once, with its own position, modifiers and the layout's symbol), else from raylib. It must read
/// after every poll of raylib's events (the one inside EndDrawing too), since raylib keeps presses and key queues for
/// one poll only.
/// </summary>
public sealed class RaylibInput
{
    private readonly InputState _input;
    private readonly Action<string>? _log;
    private readonly TappedKeys? _tappedKeys;
    private readonly TapLiveness _liveness = new();
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private Vector2 _lastRaylibPointer = new(float.NaN, float.NaN);

    /// <param name="log">Where the one line goes when the tap is given up for raylib's reading.</param>
    public RaylibInput(InputState input, Action<string>? log = null)
    {
        _input = input;
        _log = log;
        if (X11EventTap.Installed && X11Keys.TryCreate(X11EventTap.Display) is { } keys) _tappedKeys = new TappedKeys(keys.Look);
    }

    /// <summary>Events handed to the engine since the counter was last cleared.</summary>
    public int EventCount { get; private set; }

    /// <summary>Events came in after the last read (during a draw); the loop must not rest on them.</summary>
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
        _samples.Clear();
        if (X11EventTap.Installed) X11EventTap.Drain(_samples);
        _keyCodes.Clear();
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed()) _keyCodes.Add((KeyboardKey)code);
        _characters.Clear();
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed()) _characters.Add(c);

        if (X11EventTap.Installed) WatchTap();
        bool pointerOnTap = X11EventTap.Installed && _liveness.PointerOnTap;
        bool keysOnTap = _tappedKeys != null && _liveness.KeysOnTap;
        if (!pointerOnTap) ReadPointerStates(viewport);
        // The tap's events in the order the server sent them, pointer and keys together.
        foreach (var sample in _samples)
        {
            if (sample.IsPointer && pointerOnTap) ReadPointerEvent(sample, viewport);
            else if (sample.IsKey && keysOnTap && _tappedKeys!.TryPress(sample, out var press)) QueueKey(press);
        }
        if (keysOnTap) return;
        _presses.Clear();
        RaylibKeys.Merge(_keyCodes, _characters, HeldModifiers(), IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt), _presses);
        foreach (var press in _presses) QueueKey(press);
    }

    private readonly List<KeyboardKey> _keyCodes = new();
    private readonly List<int> _characters = new();
    private readonly List<KeyPress> _presses = new();

    private void QueueKey(KeyPress press)
    {
        if (press.Key == Key.F11) FullscreenToggleRequested = true;
        Queue(new InputEvent(InputEventKind.KeyDown, default, press.Key, Modifiers: press.Modifiers));
    }

    private static KeyModifiers HeldModifiers()
    {
        var held = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift) ? KeyModifiers.Shift : KeyModifiers.None;
        if (IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl)) held |= KeyModifiers.Control;
        return held;
    }

    /// <summary>Compares what raylib saw in this poll with what the tap saw, and gives up on the tap for what it misses.</summary>
    private void WatchTap()
    {
        int tapButtons = 0, tapMoves = 0, tapKeys = 0;
        foreach (var sample in _samples)
        {
            switch (sample.Kind)
            {
                case TapEventKind.Press or TapEventKind.Release or TapEventKind.Wheel:
                    tapButtons++;
                    break;
                case TapEventKind.Motion or TapEventKind.Enter or TapEventKind.Leave:
                    tapMoves++;
                    break;
                case TapEventKind.KeyPress:
                    tapKeys++;
                    break;
            }
        }
        int raylibButtons = 0;
        foreach (var button in PointerButtons)
        {
            if (IsMouseButtonPressed(button)) raylibButtons++;
            if (IsMouseButtonReleased(button)) raylibButtons++;
        }
        bool moved = false;
        if (IsCursorOnScreen())
        {
            var at = GetMousePosition();
            moved = !float.IsNaN(_lastRaylibPointer.X) && at != _lastRaylibPointer;
            _lastRaylibPointer = at;
        }
        int raylibKeys = _tappedKeys != null ? _keyCodes.Count : 0;
        if (_liveness.Observe(raylibButtons, moved, raylibKeys, tapButtons, tapMoves, tapKeys) is { } line) _log?.Invoke(line);
    }

    private static readonly MouseButton[] PointerButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>
    /// The pointer as the X server reported it, event by event: a press and a release that came in one poll are
    /// one click where they happened, and a move after the release does not move the click. Runs of motion are
    /// one move to where they ended. Until the pointer is seen in the window there is no pointer position at all.
    /// </summary>
    private void ReadPointerEvent(in TapSample sample, Viewport viewport)
    {
        var at = viewport.FromWindow(new Vector2(sample.X, sample.Y));
        switch (sample.Kind)
        {
            case TapEventKind.Motion or TapEventKind.Enter:
                MoveTo(at);
                break;
            case TapEventKind.Leave:
                _lastPointer = new Vector2(float.NaN, float.NaN);
                Queue(new InputEvent(InputEventKind.PointerLeave, at));
                break;
            case TapEventKind.Press or TapEventKind.Release when sample.Button == 1:
                MoveTo(at);
                Queue(new InputEvent(sample.Kind == TapEventKind.Press ? InputEventKind.PointerDown : InputEventKind.PointerUp, at));
                break;
            case TapEventKind.Wheel:
                MoveTo(at);
                Queue(new InputEvent(InputEventKind.Wheel, at, Wheel: sample.Wheel));
                break;
        }
    }

    private readonly List<TapSample> _samples = new();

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
