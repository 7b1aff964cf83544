using System.Runtime.InteropServices;

namespace Spadework.Desktop.Platform;

/// <summary>
/// Puts part of the back buffer on screen without swapping (GLX_MESA_copy_sub_buffer, offered by Mesa's X11
/// drivers, software OpenGL included). Since the back buffer is never swapped away it keeps the whole last
/// frame, so a frame in which only a small box changed is drawn and sent for that box alone.
/// </summary>
public sealed unsafe class GlxPresenter
{
    private readonly nint _display;
    private readonly nint _drawable;
    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;

    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copySubBuffer;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, uint*, void> _queryDrawable;

    private GlxPresenter(nint display, nint drawable, delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> copy,
        delegate* unmanaged[Cdecl]<nint, nint, int, uint*, void> query)
    {
        _display = display;
        _drawable = drawable;
        _copySubBuffer = copy;
        _queryDrawable = query;
    }

    /// <summary>Whether the window's drawable has this size now, as the X server reports it.</summary>
    public bool DrawableIs(int width, int height)
    {
        uint w = 0, h = 0;
        _queryDrawable(_display, _drawable, GlxWidth, &w);
        _queryDrawable(_display, _drawable, GlxHeight, &h);
        return w == width && h == height;
    }

    /// <summary>A presenter for the current OpenGL context's window, or null where the extension is missing.</summary>
    public static GlxPresenter? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out var query))
            return null;
        nint display = ((delegate* unmanaged[Cdecl]<nint>)getDisplay)();
        nint drawable = ((delegate* unmanaged[Cdecl]<nint>)getDrawable)();
        if (display == 0 || drawable == 0) return null;
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged[Cdecl]<nint, int, nint>)queryExtensions)(display, DefaultScreen(display)));
        if (extensions == null || !extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
        nint copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = ((delegate* unmanaged[Cdecl]<byte*, nint>)getProc)(name);
        if (copy == 0) return null;
        return new GlxPresenter(display, drawable, (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy,
            (delegate* unmanaged[Cdecl]<nint, nint, int, uint*, void>)query);
    }

    private static int DefaultScreen(nint display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var f)) return 0;
        return ((delegate* unmanaged[Cdecl]<nint, int>)f)(display);
    }

    /// <summary>Shows a box of the back buffer, given in window pixels from the top-left, in a window this tall.</summary>
    public void Present(int x, int y, int width, int height, int windowHeight)
    {
        if (width <= 0 || height <= 0) return;
        _copySubBuffer(_display, _drawable, x, windowHeight - y - height, width, height);
    }
}
