using System.Diagnostics;

namespace Spadework.TestSupport;

/// <summary>
/// A file held under an exclusive lock by another process (flock(1)) for a while: what a copy of the game meets
/// while another copy writes it. Disposing ends the holder.
/// </summary>
public sealed class HeldFile : IDisposable
{
    private readonly Process _holder;
    private readonly string _path;

    private HeldFile(Process holder, string path) => (_holder, _path) = (holder, path);

    /// <summary>Starts the holder and returns once the file is held (opening it for reading fails).</summary>
    public static HeldFile For(string path, double seconds)
    {
        var start = new ProcessStartInfo("flock") { UseShellExecute = false };
        foreach (string arg in new[] { "--exclusive", path, "sleep", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        var holder = Process.Start(start) ?? throw new InvalidOperationException("flock did not start");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            try
            {
                using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { }
            }
            catch (IOException)
            {
                return new HeldFile(holder, path);
            }
            Thread.Sleep(10);
        }
        holder.Kill();
        throw new InvalidOperationException("flock never held " + path);
    }

    /// <summary>Waits for the holder to let go by itself.</summary>
    public void WaitForRelease() => _holder.WaitForExit();

    public void Dispose()
    {
        // The whole tree: the command flock runs inherits the locked file, and holds it on after flock itself is gone.
        if (!_holder.HasExited) _holder.Kill(entireProcessTree: true);
        _holder.WaitForExit();
        _holder.Dispose();
        // A killed process lets go of its files as it ends, a moment after the kill: returned, the file is free.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            try
            {
                using (new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { }
                return;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return;
            }
            catch (IOException)
            {
                Thread.Sleep(10);
            }
        }
    }
}
