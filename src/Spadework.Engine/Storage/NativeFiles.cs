using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Spadework.Engine.Storage;

/// <summary>
/// The few file calls .NET does not offer, through the runtime's own native shim (libSystem.Native, there on every
/// Unix the runtime runs on): a file's status with or without following a link, an open that refuses a link, a
/// shared lock, and a flush of a folder. Flags and type bits are the shim's own, the same on every system.
/// </summary>
internal static class NativeFiles
{
    public const int LinkType = 0xA000, FolderType = 0x4000, RegularType = 0x8000, TypeMask = 0xF000;

    private const int OpenReadOnly = 0x0, OpenCloseOnExec = 0x10, OpenNoFollow = 0x200;
    private const int LockShared = 1, LockNonBlocking = 4;
    private const int NoSuchFile = 2, NotPermitted = 1, AccessDenied = 13, NotAFolder = 20;

    /// <summary>The error number of a file that another process has locked (EWOULDBLOCK), as the runtime reports it.</summary>
    public static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>The error number of a write to a file system mounted read-only (EROFS: 30 on Linux and macOS alike).</summary>
    public const int ReadOnlyFileSystem = 30;

    /// <summary>Whether <paramref name="e"/> says the file system is mounted read-only: nothing can be written there by anyone.</summary>
    public static bool IsReadOnlyFileSystem(Exception e) =>
        !OperatingSystem.IsWindows() && e is IOException && e.HResult == ReadOnlyFileSystem;

#pragma warning disable CA2101 // the path is marshalled as UTF-8, named on the parameter, as the shim reads it
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern nint Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
#pragma warning restore CA2101

    // The descriptor goes as a plain number: a SafeHandle argument would lose the error number on the way back.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static extern int FStat(nint fd, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FLock", SetLastError = true)]
    private static extern int FLock(nint fd, int operation);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FSync")]
    private static extern int FSync(nint fd);

    /// <summary>
    /// The type bits of what <paramref name="path"/> names (following a link, or the name itself), in one call; null
    /// when that cannot be told (a missing name, a system without the shim).
    /// </summary>
    public static int? FileType(string path, bool followLinks)
    {
        if (OperatingSystem.IsWindows()) return null;
        var status = new byte[512];
        try
        {
            if ((followLinks ? Stat(path, status) : LStat(path, status)) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        // The shim's file status starts with two 32-bit fields, flags and the mode.
        return BitConverter.ToInt32(status, 4) & TypeMask;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading without following a link in its last part, and takes a shared lock
    /// on it as .NET's own opens do (so a file another process holds exclusively counts as busy). Null on a system
    /// without the shim: the caller opens it the ordinary way.
    /// </summary>
    /// <exception cref="UnreadableFileException">The name is a link, or the file opened is not a regular file.</exception>
    /// <exception cref="IOException">Missing, held by another process, or unreadable.</exception>
    /// <exception cref="UnauthorizedAccessException">Not this user's to read.</exception>
    public static SafeFileHandle? OpenForReadingWithoutLinks(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        nint fd;
        try
        {
            fd = Open(path, OpenReadOnly | OpenCloseOnExec | OpenNoFollow, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (fd < 0) throw OpenFailed(path, Marshal.GetLastPInvokeError());

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = new byte[512];
            if (FStat(fd, status) == 0 && (BitConverter.ToInt32(status, 4) & TypeMask) != RegularType)
                throw new UnreadableFileException($"{path} is not a regular file");
            if (FLock(fd, LockShared | LockNonBlocking) != 0 && Marshal.GetLastPInvokeError() == WouldBlock)
                throw new IOException($"The process cannot access the file '{path}' because it is being used by another process.", WouldBlock);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Flushes <paramref name="folder"/>'s own entries to disk, so a rename made in it survives a power loss. Best
    /// effort: a system or file system that cannot do it (Windows, some network file systems) is left as it is.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        nint fd;
        try
        {
            fd = Open(folder, OpenReadOnly | OpenCloseOnExec, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }
        if (fd < 0) return;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        _ = FSync(fd);
    }

    private static Exception OpenFailed(string path, int error)
    {
        // Swapped for a link after the look that came before: refused like one.
        if (FileType(path, followLinks: false) == LinkType) return new UnreadableFileException($"{path} is a symbolic link, not a regular file");
        string message = $"{Marshal.GetPInvokeErrorMessage(error)} : '{path}'";
        return error switch
        {
            NoSuchFile => new FileNotFoundException(message, path),
            NotAFolder => new DirectoryNotFoundException(message),
            AccessDenied or NotPermitted => new UnauthorizedAccessException(message),
            _ => new IOException(message, error),
        };
    }
}
