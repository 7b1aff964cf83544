using System.Diagnostics;
using System.Runtime.InteropServices;
using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Window;

/// <summary>The frame loop's rest on a real X connection: it ends for a wake-up from another thread, for an X event, or when its time is up.</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class LoopWakerTests
{
    private const long StructureNotifyMask = 1 << 17;

    [WindowFact]
    public void A_rest_ends_at_once_for_a_wake_up_from_another_thread_or_an_X_event_and_otherwise_when_its_time_is_up()
    {
        using var server = XvfbDisplay.Start();
        Assert.True(NativeLibrary.TryLoad("libX11.so.6", out var x11));
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var root = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var create = (delegate* unmanaged[Cdecl]<nint, nint, int, int, uint, uint, uint, ulong, ulong, nint>)NativeLibrary.GetExport(x11, "XCreateSimpleWindow");
        var select = (delegate* unmanaged[Cdecl]<nint, nint, long, int>)NativeLibrary.GetExport(x11, "XSelectInput");
        var map = (delegate* unmanaged[Cdecl]<nint, nint, int>)NativeLibrary.GetExport(x11, "XMapWindow");
        nint display;
        fixed (byte* name = System.Text.Encoding.ASCII.GetBytes(server.Name + "\0")) display = open(name);
        Assert.NotEqual(0, display);
        try
        {
            using var waker = new LoopWaker(display);
            Assert.True(waker.SeesWindowEvents);

            var clock = Stopwatch.StartNew();
            Assert.False(waker.Wait(0.2));
            Assert.InRange(clock.Elapsed.TotalSeconds, 0.19, 5.0);

            // No limit at all: only the wake-up ends it.
            clock.Restart();
            var rest = Task.Run(() => waker.Wait(null));
            Thread.Sleep(300);
            Assert.False(rest.IsCompleted);
            waker.Wake();
            Assert.True(rest.Wait(TimeSpan.FromSeconds(5)), "A wake-up from another thread did not end the rest.");
            Assert.True(rest.Result);

            // A wake-up that comes before the rest ends the next one at once, and only that one.
            waker.Wake();
            clock.Restart();
            Assert.True(waker.Wait(10));
            Assert.True(clock.Elapsed.TotalSeconds < 5);
            Assert.False(waker.Wait(0.05));

            // An event for the connection ends the rest: a window of its own, mapped, tells it so.
            nint window = create(display, root(display), 0, 0, 10, 10, 0, 0, 0);
            _ = select(display, window, StructureNotifyMask);
            _ = map(display, window);
            clock.Restart();
            Assert.True(waker.Wait(10));
            Assert.True(clock.Elapsed.TotalSeconds < 5, "The X event did not end the rest.");
        }
        finally
        {
            _ = close(display);
        }
    }
}
