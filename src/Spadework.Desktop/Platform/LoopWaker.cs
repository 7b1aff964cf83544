using System.Runtime.InteropServices;

namespace Spadework.Desktop.Platform;

/// <summary>
/// Where the frame loop waits while nothing is due: until the X connection brings an event, another thread calls
/// <see cref="Wake"/>, or the time given is up. On Linux with the pointer tapped the wait is one poll() on the X
/// connection and an eventfd; elsewhere it is a plain wait that looks at the window at least every
/// <see cref="FramePacer.IdlePeriod"/>, since raylib can only be polled.
/// </summary>
public sealed unsafe class LoopWaker : IDisposable
{
    private const int PollIn = 0x1;
    private const int EventFdCloseOnExec = 0x80000, EventFdNonBlocking = 0x800;
    private const int QueuedAfterFlush = 2;

    private readonly int _eventFd = -1;
    private readonly int _xFd = -1;
    private readonly nint _display;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int> _eventsQueued;
    private readonly ManualResetEventSlim _managed = new(false);
    private int _disposed;

    public LoopWaker(nint display)
    {
        if (!OperatingSystem.IsLinux()) return;
        _eventFd = EventFd(0, EventFdCloseOnExec | EventFdNonBlocking);
        if (display == 0 || _eventFd < 0 || !X11Library.TryLoad(out var x11)
            || !NativeLibrary.TryGetExport(x11, "XConnectionNumber", out var connection)
            || !NativeLibrary.TryGetExport(x11, "XEventsQueued", out var queued))
            return;
        _display = display;
        _xFd = ((delegate* unmanaged[Cdecl]<nint, int>)connection)(display);
        _eventsQueued = (delegate* unmanaged[Cdecl]<nint, int, int>)queued;
    }

    /// <summary>The wait sees the window's events itself; otherwise it never waits longer than an idle poll.</summary>
    public bool SeesWindowEvents => _xFd >= 0;

    /// <summary>Ends the current or the next wait at once. Any thread, any time (a signal handler's too).</summary>
    public void Wake()
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        if (_eventFd >= 0)
        {
            ulong one = 1;
            _ = Write(_eventFd, &one, sizeof(ulong));
        }
        else _managed.Set();
    }

    /// <summary>
    /// Waits up to <paramref name="seconds"/> (null: no limit) for window events or a wake-up; true when woken
    /// by either before the time was up.
    /// </summary>
    public bool Wait(double? seconds)
    {
        if (!SeesWindowEvents)
        {
            double capped = Math.Min(seconds ?? FramePacer.IdlePeriod, FramePacer.IdlePeriod);
            bool woken = _managed.Wait(TimeSpan.FromSeconds(Math.Max(0, capped)));
            _managed.Reset();
            DrainEventFd();
            return woken;
        }
        // Events the connection has read already (while drawing) would not wake the poll.
        if (_eventsQueued(_display, QueuedAfterFlush) > 0) return true;
        int timeout = seconds is double s ? (int)Math.Clamp(Math.Ceiling(s * 1000.0), 0, int.MaxValue) : -1;
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = _xFd, Events = PollIn };
        fds[1] = new PollFd { Fd = _eventFd, Events = PollIn };
        int ready = Poll(fds, 2, timeout);
        if (ready > 0 && (fds[1].Revents & PollIn) != 0) DrainEventFd();
        return ready > 0;
    }

    private void DrainEventFd()
    {
        if (_eventFd < 0) return;
        ulong count;
        _ = Read(_eventFd, &count, sizeof(ulong));
    }

    /// <summary>
    /// Later wake-ups do nothing. The eventfd stays open to the end of the process: a wake-up racing with the
    /// dispose must never write to a number the system has handed out again.
    /// </summary>
    public void Dispose() => Interlocked.Exchange(ref _disposed, 1);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc", EntryPoint = "eventfd")]
    private static extern int EventFd(uint initial, int flags);

    [DllImport("libc", EntryPoint = "poll")]
    private static extern int Poll(PollFd* fds, ulong count, int timeoutMs);

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint Write(int fd, void* buffer, nuint count);

    [DllImport("libc", EntryPoint = "read")]
    private static extern nint Read(int fd, void* buffer, nuint count);
}
