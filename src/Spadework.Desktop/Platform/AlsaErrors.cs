using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spadework.Desktop.Platform;

/// <summary>
/// Keeps the ALSA library from printing its own diagnostics on stderr while the audio device is probed:
/// on a machine without a sound card it writes dozens of lines before the game simply runs silent.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool _silenced;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
        // The variadic arguments that follow are not read; dropping them is safe for the caller.
    }

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        _silenced = true;
        // The library stays loaded: the sound system loads the same instance and keeps this handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setter)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setter;
        setHandler(&Ignore);
    }
}
