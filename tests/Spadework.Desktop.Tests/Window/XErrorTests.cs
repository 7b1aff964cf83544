using System.Runtime.InteropServices;
using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// An X error about one request does not end the game: Xlib's own handler exits the process, which is how a game
/// under software OpenGL vanished when a resize raced its presentation. Here a request that must fail (freeing a
/// pixmap that does not exist) is answered on a connection of the test's own.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class XErrorTests
{
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFreePixmap(nint display, nuint pixmap);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [WindowFact]
    public void An_X_error_is_answered_and_the_process_goes_on()
    {
        using var server = XvfbDisplay.Start();
        nint display = XOpenDisplay(server.Name);
        Assert.NotEqual(0, display);
        try
        {
            Assert.True(X11Errors.KeepGoing());
            int before = X11Errors.Reported;
            _ = XFreePixmap(display, 0x1FFFFFFF);
            _ = XSync(display, 0);
            Assert.Equal(before + 1, X11Errors.Reported);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }
}
