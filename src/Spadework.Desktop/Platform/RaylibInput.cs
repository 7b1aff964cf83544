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
        var pointer = viewport.FromWindow(GetMousePosition());
        if (pointer != _lastPointer)
        {
            _lastPointer = pointer;
            Queue(new InputEvent(InputEventKind.PointerMove, pointer));
        }
        if (IsMouseButtonPressed(MouseButton.Left)) Queue(new InputEvent(InputEventKind.PointerDown, pointer));
        if (IsMouseButtonReleased(MouseButton.Left)) Queue(new InputEvent(InputEventKind.PointerUp, pointer));
        float wheel = GetMouseWheelMove();
        if (wheel != 0f) Queue(new InputEvent(InputEventKind.Wheel, pointer, Wheel: wheel));

        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if (!TryMapKey((KeyboardKey)code, out var key)) continue;
            if (key == Key.F11) FullscreenToggleRequested = true;
            if (key == Key.Tab && (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift))) key = Key.BackTab;
            Queue(new InputEvent(InputEventKind.KeyDown, default, key));
        }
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
