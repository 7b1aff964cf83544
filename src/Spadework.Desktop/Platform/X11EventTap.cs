using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spadework.Desktop.Platform;

/// <summary>What the pointer or the keyboard did, as the X server reported it.</summary>
internal enum TapEventKind
{
    Press,
    Release,
    Motion,
    Enter,
    Leave,
    Wheel,
    KeyPress,
    KeyRelease,

    /// <summary>The window lost the keyboard: keys held now are released elsewhere.</summary>
    FocusOut,
}

/// <summary>
/// One event seen on the window's X connection: where the pointer was when it happened, not where it is now; for a
/// key, its key code and the modifier and layout state the server sent with it.
/// </summary>
internal readonly record struct TapSample(TapEventKind Kind, int X, int Y, uint Time, int Button = 0, float Wheel = 0f,
    uint Keycode = 0, uint State = 0)
{
    public bool IsPointer => Kind is TapEventKind.Press or TapEventKind.Release or TapEventKind.Motion or TapEventKind.Enter
        or TapEventKind.Leave or TapEventKind.Wheel;

    public bool IsKey => Kind is TapEventKind.KeyPress or TapEventKind.KeyRelease or TapEventKind.FocusOut;
}

/// <summary>
/// Sees every pointer and key event the window library's X connection receives, each once, with its own position.
/// raylib reads the mouse as states compared from poll to poll, so a press and a release that arrive in one poll
/// (a touchpad tap, a fast click) leave no edge, and a release is reported where the pointer is afterwards; its key
/// queue drops a second press of a key that comes in the same millisecond, and knows the keys only by their place
/// on a US keyboard. Xlib
/// turns each event from the wire into its structure through a converter per event type; the tap puts itself in
/// front of the converters for pointer, key, focus-out, crossing and expose events, lets the original convert, and
/// copies what it needs. The events still reach the window library as before.
/// Xlib calls the converters on the thread reading the connection, with the display locked: the copy calls
/// nothing of Xlib's.
/// </summary>
internal static unsafe class X11EventTap
{
    private const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6, EnterNotify = 7,
        LeaveNotify = 8, FocusOut = 10, Expose = 12;
    private const int LastTapped = Expose;
    private static readonly int[] Tapped = [KeyPress, KeyRelease, ButtonPress, ButtonRelease, MotionNotify, EnterNotify, LeaveNotify, FocusOut, Expose];

    // XEvent field offsets on a 64-bit system (XKeyEvent, XButtonEvent, XMotionEvent, XCrossingEvent share the first
    // ones; a key's code sits where a button's number does).
    private const int TimeOffset = 56, XOffset = 64, YOffset = 68, StateOffset = 80, ButtonOffset = 84, KeycodeOffset = 84;

    /// <summary>Set to <see cref="RaylibPointer"/>, the pointer and the keys are read from raylib, without the tap.</summary>
    public const string PointerVariable = "SPADEWORK_POINTER", RaylibPointer = "raylib";

    /// <summary>The environment asks for raylib's reading instead of the tap.</summary>
    public static bool RaylibAsked => Environment.GetEnvironmentVariable(PointerVariable) == RaylibPointer;

    private static readonly object Gate = new();
    private static readonly Queue<TapSample> Pending = new();
    private static readonly nint[] Previous = new nint[LastTapped + 1];
    private static nint _display;
    private static bool _exposed;

    /// <summary>Whether the tap is in place; when not, the pointer and the keys are read from raylib.</summary>
    public static bool Installed => _display != 0;

    /// <summary>The window library's display connection (an Xlib Display*), or 0 when the tap is not in place.</summary>
    public static nint Display => _display;

    /// <summary>
    /// Puts the tap on the connection of the current OpenGL context's window (the window library's own). False
    /// where there is none (not X11, no GLX) or where <see cref="PointerVariable"/> asks for raylib's reading, which
    /// leaves the pointer and the keys to raylib.
    /// </summary>
    public static bool TryInstall()
    {
        if (_display != 0) return true;
        // The event layout read below is the 64-bit one.
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || RaylibAsked) return false;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay))
            return false;
        nint display = ((delegate* unmanaged[Cdecl]<nint>)getDisplay)();
        if (display == 0 || !X11Library.TryLoad(out var x11) || !NativeLibrary.TryGetExport(x11, "XESetWireToEvent", out var setConverter))
            return false;
        var set = (delegate* unmanaged[Cdecl]<nint, int, nint, nint>)setConverter;
        nint converter = (nint)(delegate* unmanaged[Cdecl]<nint, byte*, byte*, int>)&Convert;
        lock (Gate)
        {
            foreach (int type in Tapped)
                Previous[type] = set(display, type, converter);
            _display = display;
        }
        return true;
    }

    /// <summary>Moves the events seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<TapSample> into)
    {
        lock (Gate)
        {
            while (Pending.TryDequeue(out var e)) into.Add(e);
        }
    }

    /// <summary>Events wait to be read (they came in while the frame was drawn, after the last read).</summary>
    public static bool HasPending
    {
        get { lock (Gate) return Pending.Count > 0; }
    }

    /// <summary>Whether part of the window was uncovered since the last call (its picture must be put back).</summary>
    public static bool TakeExposed()
    {
        lock (Gate)
        {
            bool exposed = _exposed;
            _exposed = false;
            return exposed;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Convert(nint display, byte* xevent, byte* wire)
    {
        int type = wire[0] & 0x7f;
        nint previous = type <= LastTapped ? Previous[type] : 0;
        if (previous == 0) return 0;
        int converted = ((delegate* unmanaged[Cdecl]<nint, byte*, byte*, int>)previous)(display, xevent, wire);
        if (converted != 0) Record(type, xevent);
        return converted;
    }

    private static void Record(int type, byte* e)
    {
        int x = *(int*)(e + XOffset), y = *(int*)(e + YOffset);
        uint time = (uint)*(ulong*)(e + TimeOffset);
        TapSample sample;
        switch (type)
        {
            case ButtonPress or ButtonRelease:
                int button = *(int*)(e + ButtonOffset);
                // Buttons 4 and 5 are the wheel's notches, sent as a press and a release each.
                if (button is 4 or 5)
                {
                    if (type == ButtonRelease) return;
                    sample = new TapSample(TapEventKind.Wheel, x, y, time, button, button == 4 ? 1f : -1f);
                }
                else sample = new TapSample(type == ButtonPress ? TapEventKind.Press : TapEventKind.Release, x, y, time, button);
                break;
            case MotionNotify:
                sample = new TapSample(TapEventKind.Motion, x, y, time);
                break;
            case EnterNotify or LeaveNotify:
                sample = new TapSample(type == EnterNotify ? TapEventKind.Enter : TapEventKind.Leave, x, y, time);
                break;
            case KeyPress or KeyRelease:
                sample = new TapSample(type == KeyPress ? TapEventKind.KeyPress : TapEventKind.KeyRelease, x, y, time,
                    Keycode: *(uint*)(e + KeycodeOffset), State: *(uint*)(e + StateOffset));
                break;
            case FocusOut:
                sample = new TapSample(TapEventKind.FocusOut, 0, 0, 0);
                break;
            case Expose:
                lock (Gate) _exposed = true;
                return;
            default:
                return;
        }
        lock (Gate) Pending.Enqueue(sample);
    }
}

/// <summary>The X client library, loaded once (the window library loads the same one).</summary>
internal static class X11Library
{
    private static nint _handle;

    public static bool TryLoad(out nint handle)
    {
        if (_handle == 0 && NativeLibrary.TryLoad("libX11.so.6", out var loaded)) _handle = loaded;
        handle = _handle;
        return handle != 0;
    }
}
