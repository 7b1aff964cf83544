/*
 * Sends one WM_DELETE_WINDOW message to a window through direct libX11 calls, which leaves the
 * closing to the program that owns it. RequestClose opens its own connection to the named display,
 * fills in the event, sends it and closes the connection. It does not wait for the window to go,
 * so a caller that needs the program's end must wait for its exit.
 */
using System.Runtime.InteropServices;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client message.
/// (xdotool's windowclose destroys the window outright, which no real close button does.)
/// </summary>
internal static partial class XWindowCloser
{
    private const int ClientMessage = 33;

    /// <summary>
    /// Field order and sizes follow Xlib's C struct. On 64-bit Linux the fields up to Format take
    /// 56 bytes with alignment, Data 40 and Padding 96: 192 bytes, the 24 longs of an XEvent.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public fixed long Data[5];
        // XEvent is a union of 24 longs; the rest is padding.
        public fixed long Padding[12];
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XSendEvent(nint display, nuint window, int propagate, long mask, XClientMessageEvent* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    public static unsafe void RequestClose(string displayName, ulong window)
    {
        nint display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException("Cannot open display " + displayName);
        try
        {
            var e = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = (nuint)window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
            };
            e.Data[0] = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            e.Data[1] = 0; // CurrentTime
            // With no propagation and an empty mask, the X server delivers the event to the client
            // that created the window. A nonzero result does not mean the window acted on it.
            if (XSendEvent(display, (nuint)window, 0, 0, &e) == 0) throw new InvalidOperationException("XSendEvent failed.");
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }
}
