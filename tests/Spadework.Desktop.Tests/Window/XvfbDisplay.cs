using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spadework.Desktop.Tests.Window;

/// <summary>A private virtual X display for one test class, started on a free display number and stopped on dispose.</summary>
public sealed class XvfbDisplay : IDisposable
{
    /// <summary>Large enough for a 1920 x 1080 window, and for the landscape and portrait windows the tests open.</summary>
    public const int ScreenWidth = 1920, ScreenHeight = 1200;

    private readonly Process _server;

    private XvfbDisplay(Process server, int number)
    {
        _server = server;
        Number = number;
    }

    public int Number { get; }

    /// <summary>The DISPLAY value, for example ":93".</summary>
    public string Name => ":" + Number;

    /// <summary>The Xvfb program on the PATH, or null when it is not installed.</summary>
    public static string? FindServer() => FindOnPath("Xvfb");

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Starts Xvfb on the first display number whose socket and lock file are both absent.</summary>
    public static XvfbDisplay Start()
    {
        var server = FindServer() ?? throw new InvalidOperationException("Xvfb is not installed.");
        for (int number = 90 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (!Free(number)) continue;
            var info = new ProcessStartInfo(server)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { ":" + number, "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset" })
                info.ArgumentList.Add(arg);
            var process = Process.Start(info)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited)
            {
                // The socket may be another server's that won the number: ours must still be running a moment later.
                if (File.Exists($"/tmp/.X11-unix/X{number}") && !process.WaitForExit(150)) return new XvfbDisplay(process, number);
                Thread.Sleep(50);
            }
            // Lost a race for this number, or the server failed: try the next one.
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        throw new InvalidOperationException("Xvfb could not be started on any display number.");
    }

    /// <summary>
    /// Whether a display number can be used: no server holds it. A server that was killed leaves its lock file
    /// and socket behind, naming a process that is gone; those are cleared, or enough of them would use up
    /// every number.
    /// </summary>
    private static bool Free(int number)
    {
        string lockFile = $"/tmp/.X{number}-lock", socket = $"/tmp/.X11-unix/X{number}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Alive(pid)) return false;
            File.Delete(socket);
            File.Delete(lockFile);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Alive(int pid) => SendSignal(pid, 0) == 0 || Marshal.GetLastPInvokeError() == PermissionDenied;

    private const int SignalTerminate = 15, PermissionDenied = 1;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Stops the server so that it removes its lock file and socket itself; kills it only if it does not stop.</summary>
    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _ = SendSignal(_server.Id, SignalTerminate);
            if (!_server.WaitForExit(3000)) _server.Kill();
        }
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
