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

    /// <summary>
    /// Starts Xvfb on a display number the server picks itself (-displayfd): it takes the first number whose socket
    /// it can bind and writes it to its standard output. A number chosen here from the lock files could be taken
    /// in the meantime by another run's server, whose display the test would then share, and lose with it.
    /// </summary>
    /// <param name="serverArguments">More of the server's options, for example "-extension GLX" to turn GLX off.</param>
    public static XvfbDisplay Start(params string[] serverArguments)
    {
        var server = FindServer() ?? throw new InvalidOperationException("Xvfb is not installed.");
        var info = new ProcessStartInfo(server)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset" }.Concat(serverArguments))
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int number))
        {
            // Nothing more is written there, but a full pipe must never stall the server.
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            return new XvfbDisplay(process, number);
        }
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        string said;
        lock (errors) said = errors.ToString();
        throw new InvalidOperationException("Xvfb did not start:\n" + said);
    }

    private const int SignalTerminate = 15;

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
