using System.Diagnostics;
using System.Text;

namespace Spadework.Desktop.Tests.Window;

/// <summary>The real game, run as its own process from the test's output folder, with its output captured.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new(), _stderr = new();
    private readonly string _dataDirectory;
    private readonly bool _ownsData;

    private GameProcess(Process process, string dataDirectory, bool ownsData)
    {
        _process = process;
        _dataDirectory = dataDirectory;
        _ownsData = ownsData;
    }

    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "Spadework.Desktop.dll");

    /// <summary>
    /// Starts the game with the given display variables (null removes a variable) and a fresh data folder, or
    /// the given one, which is then the caller's to remove; with a seed, the deals are the same every run; with further
    /// variables, those too. A launcher (a program and its arguments, which then runs the game in its own place,
    /// as env does) sets up what the process inherits.
    /// </summary>
    public static GameProcess Start(string? display, string? waylandDisplay = null, string? dataDirectory = null, int? seed = null,
        IReadOnlyDictionary<string, string>? environment = null, IReadOnlyList<string>? launcher = null)
    {
        var info = new ProcessStartInfo(launcher is [var program, ..] ? program : "dotnet") { WorkingDirectory = AppContext.BaseDirectory };
        if (launcher != null)
        {
            foreach (var arg in launcher.Skip(1)) info.ArgumentList.Add(arg);
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(GamePath);
        return Start(info, display, waylandDisplay, dataDirectory, seed, environment);
    }

    /// <summary>Starts a built program of the game (a published build) the same way.</summary>
    public static GameProcess StartExecutable(string executable, string? display) =>
        Start(new ProcessStartInfo(executable) { WorkingDirectory = Path.GetDirectoryName(executable)! }, display, null, null, null, null);

    private static GameProcess Start(ProcessStartInfo info, string? display, string? waylandDisplay, string? dataDirectory, int? seed,
        IReadOnlyDictionary<string, string>? environment)
    {
        var data = dataDirectory ?? Path.Combine(Path.GetTempPath(), "spadework-window-" + Guid.NewGuid().ToString("N"));
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        Set(info, "DISPLAY", display);
        Set(info, "WAYLAND_DISPLAY", waylandDisplay);
        info.Environment["SPADEWORK_DATA_DIR"] = data;
        if (seed != null) info.Environment["SPADEWORK_SEED"] = seed.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        var process = Process.Start(info)!;
        var game = new GameProcess(process, data, ownsData: dataDirectory == null);
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (game._stdout) game._stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game._stderr) game._stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    private static void Set(ProcessStartInfo info, string name, string? value)
    {
        if (value == null) info.Environment.Remove(name);
        else info.Environment[name] = value;
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string StandardOutput { get { lock (_stdout) return _stdout.ToString(); } }

    public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }

    /// <summary>Waits for the exit and for the captured output to be complete; null when it did not exit in time.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return null;
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
        if (_ownsData) try { Directory.Delete(_dataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
