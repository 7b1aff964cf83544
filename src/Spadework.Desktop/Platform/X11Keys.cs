using System.Runtime.InteropServices;

namespace Spadework.Desktop.Platform;

/// <summary>
/// What a key code stands for on the keyboard's layout, asked of Xlib on the thread that runs the window (never from
/// the tap's converter): the symbol with the event's modifiers and layout group, and the one of the first layout's
/// base level.
/// </summary>
internal sealed unsafe class X11Keys
{
    // An XKeyEvent's fields that the lookup reads, on a 64-bit system.
    private const int EventSize = 192, TypeOffset = 0, DisplayOffset = 24, StateOffset = 80, KeycodeOffset = 84;
    private const int KeyPressType = 2;

    private readonly nint _display;
    private readonly delegate* unmanaged[Cdecl]<byte*, byte*, int, ulong*, nint, int> _lookupString;
    private readonly delegate* unmanaged[Cdecl]<nint, byte, int, int, ulong> _keycodeToKeysym;

    private X11Keys(nint display, nint lookupString, nint keycodeToKeysym)
    {
        _display = display;
        _lookupString = (delegate* unmanaged[Cdecl]<byte*, byte*, int, ulong*, nint, int>)lookupString;
        _keycodeToKeysym = (delegate* unmanaged[Cdecl]<nint, byte, int, int, ulong>)keycodeToKeysym;
    }

    /// <summary>The lookup on the tapped connection; null where Xlib lacks it.</summary>
    public static X11Keys? TryCreate(nint display)
    {
        if (display == 0 || !X11Library.TryLoad(out var x11)
            || !NativeLibrary.TryGetExport(x11, "XLookupString", out var lookup)
            || !NativeLibrary.TryGetExport(x11, "XkbKeycodeToKeysym", out var toKeysym))
            return null;
        return new X11Keys(display, lookup, toKeysym);
    }

    /// <summary>The key's symbol as the layout gives it with these modifiers, and its symbol on the first layout's base level.</summary>
    public (ulong Symbol, ulong BaseSymbol) Look(uint keycode, uint state)
    {
        var xevent = stackalloc byte[EventSize];
        new Span<byte>(xevent, EventSize).Clear();
        *(int*)(xevent + TypeOffset) = KeyPressType;
        *(nint*)(xevent + DisplayOffset) = _display;
        *(uint*)(xevent + StateOffset) = state;
        *(uint*)(xevent + KeycodeOffset) = keycode;
        var text = stackalloc byte[16];
        ulong symbol = 0;
        _ = _lookupString(xevent, text, 16, &symbol, 0);
        ulong baseSymbol = keycode is >= 8 and <= 255 ? _keycodeToKeysym(_display, (byte)keycode, 0, 0) : 0;
        return (symbol, baseSymbol);
    }
}
