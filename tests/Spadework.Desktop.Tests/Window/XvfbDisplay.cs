using System.Diagnostics;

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
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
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
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return new XvfbDisplay(process, number);
                Thread.Sleep(50);
            }
            // Lost a race for this number, or the server failed: try the next one.
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        throw new InvalidOperationException("Xvfb could not be started on any display number.");
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
