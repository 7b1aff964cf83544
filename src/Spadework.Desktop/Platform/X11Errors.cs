using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spadework.Desktop.Platform;

/// <summary>
/// An X error reported about one request is written on stderr and the game goes on. Xlib's own handler ends the
/// process instead: with software OpenGL a resize can race the presentation's shared-memory image (MIT-SHM
/// PutImage answered BadValue), and the game then vanished mid-game. The window library and the OpenGL driver set
/// handlers of their own around the calls they check, and put this one back afterwards.
/// </summary>
internal static unsafe class X11Errors
{
    private const int MaxLines = 20;
    private static bool _installed;
    private static int _reported;

    /// <summary>How many X errors were answered so far (tests).</summary>
    public static int Reported => Volatile.Read(ref _reported);

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        int n = Interlocked.Increment(ref _reported);
        if (n <= MaxLines)
        {
            Console.Error.WriteLine($"X error ignored: error {error->ErrorCode} on request {error->RequestCode}.{error->MinorCode} (serial {error->Serial}); the game goes on"
                + (n == MaxLines ? "; later X errors are not written" : ""));
        }
        return 0;
    }

    /// <summary>Puts this handler in place of Xlib's, once; false where libX11 cannot be loaded.</summary>
    public static bool KeepGoing()
    {
        if (_installed) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "XSetErrorHandler", out var setter)) return false;
        // The library stays loaded: the window library loads the same instance and finds this handler.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>, nint>)setter)(&OnError);
        _installed = true;
        return true;
    }
}
