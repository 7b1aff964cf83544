using System.Runtime.InteropServices;
using Raylib_cs;
using Spadework.Desktop.Rendering;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Platform;

/// <summary>
/// Gives back what the last frames left behind when the game goes to rest. Software OpenGL keeps a frame's
/// binned drawing commands (some megabytes after a whole window) until the next frame begins, and the C
/// allocator keeps the pages it freed; a game resting at a menu would hold both for nothing. A draw that
/// changes no pixel starts a new frame in the driver, which lets the old commands go, and the allocator
/// is then asked to return its free pages to the system.
/// </summary>
internal static unsafe class RestingMemory
{
    private static readonly delegate* unmanaged[Cdecl]<void> Flush = (delegate* unmanaged[Cdecl]<void>)Find("libGL.so.1", "glFlush");
    private static readonly delegate* unmanaged[Cdecl]<nuint, int> Trim = (delegate* unmanaged[Cdecl]<nuint, int>)Find("libc.so.6", "malloc_trim");

    /// <summary>Call on the frame loop's thread, between frames.</summary>
    public static void Release()
    {
        BlendModes.BeginOver();
        // Fully transparent: blended "over", every pixel stays as it is.
        DrawRectangle(0, 0, 1, 1, new Color(0, 0, 0, 0));
        BlendModes.End();
        Rlgl.DrawRenderBatchActive();
        if (Flush != null) Flush();
        if (Trim != null) Trim(0);
    }

    private static nint Find(string library, string name) =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var f) ? f : 0;
}
