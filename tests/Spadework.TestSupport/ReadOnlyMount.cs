using System.Diagnostics;

namespace Spadework.TestSupport;

/// <summary>
/// A folder seen through a read-only bind mount: what a data folder on a file system remounted read-only looks
/// like (every write fails with EROFS, whoever makes it, root included). Mounting needs root on Linux; where it
/// cannot be had, <see cref="Unavailable"/> says why and the tests that need it are skipped. Disposing unmounts.
/// </summary>
public sealed class ReadOnlyMount : IDisposable
{
    private static readonly Lazy<string?> WhyNot = new(Probe);

    private ReadOnlyMount(string path) => Path = path;

    /// <summary>The read-only view of the folder.</summary>
    public string Path { get; }

    /// <summary>Null where a read-only mount can be made here; otherwise why not.</summary>
    public static string? Unavailable => WhyNot.Value;

    /// <summary>Mounts <paramref name="folder"/> read-only at a new path of its own.</summary>
    public static ReadOnlyMount Of(string folder)
    {
        string at = NewMountPoint();
        string? failed = Mount(folder, at);
        if (failed != null)
        {
            Directory.Delete(at);
            throw new InvalidOperationException("The read-only mount failed: " + failed);
        }
        return new ReadOnlyMount(at);
    }

    public void Dispose()
    {
        // Lazily: a file still open under it (a test's leftover) does not keep the mount.
        Run("umount", "-l", Path);
        try
        {
            // Whole: a write that a test left running (a file's background retry) may land in the bare mount point.
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "A read-only mount needs Linux.";
        string source = NewMountPoint(), at = NewMountPoint();
        try
        {
            string? failed = Mount(source, at);
            if (failed != null) return "A read-only mount cannot be made here (it needs root): " + failed;
            Run("umount", "-l", at);
            return null;
        }
        finally
        {
            Directory.Delete(at);
            Directory.Delete(source);
        }
    }

    private static string NewMountPoint()
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "spadework-ro-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Null once <paramref name="source"/> shows read-only at <paramref name="at"/>; otherwise what failed.</summary>
    private static string? Mount(string source, string at)
    {
        string? failed = Run("mount", "--bind", source, at);
        if (failed != null) return failed;
        failed = Run("mount", "-o", "remount,bind,ro", at);
        if (failed != null) Run("umount", "-l", at);
        return failed;
    }

    private static string? Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            string errors = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(10_000)) return program + " did not finish";
            return process.ExitCode == 0 ? null : $"{program} exited with {process.ExitCode}: {errors.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{program} cannot be run: {e.Message}";
        }
    }
}
