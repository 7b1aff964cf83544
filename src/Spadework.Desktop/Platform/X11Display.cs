using System.Runtime.InteropServices;

namespace Spadework.Desktop.Platform;

/// <summary>What the X display named by DISPLAY offers the window.</summary>
internal enum X11DisplayState
{
    /// <summary>It accepts a connection and has what the window draws with.</summary>
    Usable,

    /// <summary>It does not accept a connection (or Xlib is not installed).</summary>
    Unreachable,

    /// <summary>It accepts a connection but has no GLX extension, so no OpenGL context can be made on it.</summary>
    NoOpenGl,
}

/// <summary>
/// Tries the X display before the window library does: raylib's window set-up carries on after its window
/// fails to be made and then crashes, so a display named but not reachable, or one without OpenGL (GLX), must be
/// caught first.
/// </summary>
internal static unsafe class X11Display
{
    /// <summary>
    /// Whether the display named by DISPLAY accepts a connection and has the GLX extension (checked on Linux only),
    /// also giving the height of the display's default screen (which spans its monitors), or 0 where it is not known
    /// (another system, or a display that did not open).
    /// </summary>
    public static X11DisplayState Check(out int screenHeight)
    {
        screenHeight = 0;
        if (!OperatingSystem.IsLinux()) return X11DisplayState.Usable;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return X11DisplayState.Unreachable;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return X11DisplayState.Unreachable;
            // A null name makes Xlib read DISPLAY itself.
            nint display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (display == 0) return X11DisplayState.Unreachable;
            try
            {
                if (NativeLibrary.TryGetExport(library, "XDefaultScreen", out var defaultScreen)
                    && NativeLibrary.TryGetExport(library, "XDisplayHeight", out var displayHeight))
                {
                    int screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
                    screenHeight = Math.Max(0, ((delegate* unmanaged[Cdecl]<nint, int, int>)displayHeight)(display, screen));
                }
                return HasGlx(library, display) ? X11DisplayState.Usable : X11DisplayState.NoOpenGl;
            }
            finally
            {
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    /// <summary>Asked of the server through Xlib alone: the OpenGL library is loaded by the window, later, only once.</summary>
    private static bool HasGlx(nint library, nint display)
    {
        // An Xlib without the call cannot say; the window then tries, as it always has.
        if (!NativeLibrary.TryGetExport(library, "XQueryExtension", out var query)) return true;
        int opcode, firstEvent, firstError;
        byte* name = stackalloc byte[] { (byte)'G', (byte)'L', (byte)'X', 0 };
        return ((delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query)(display, name, &opcode, &firstEvent, &firstError) != 0;
    }
}
