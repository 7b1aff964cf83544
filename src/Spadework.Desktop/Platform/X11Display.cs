using System.Runtime.InteropServices;

namespace Spadework.Desktop.Platform;

/// <summary>
/// Tries the X display before the window library does: raylib's window set-up carries on after its display
/// fails to open and then crashes, so a display named but not reachable must be caught first.
/// </summary>
internal static unsafe class X11Display
{
    /// <summary>True when the display named by DISPLAY accepts a connection (checked on Linux only).</summary>
    public static bool CanOpen() => CanOpen(out _);

    /// <summary>
    /// As <see cref="CanOpen()"/>, also giving the height of the display's default screen (which spans its
    /// monitors), or 0 where it is not known (another system, or a display that did not open).
    /// </summary>
    public static bool CanOpen(out int screenHeight)
    {
        screenHeight = 0;
        if (!OperatingSystem.IsLinux()) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return false;
            // A null name makes Xlib read DISPLAY itself.
            nint display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (display == 0) return false;
            if (NativeLibrary.TryGetExport(library, "XDefaultScreen", out var defaultScreen)
                && NativeLibrary.TryGetExport(library, "XDisplayHeight", out var displayHeight))
            {
                int screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
                screenHeight = Math.Max(0, ((delegate* unmanaged[Cdecl]<nint, int, int>)displayHeight)(display, screen));
            }
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
