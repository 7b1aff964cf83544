using System.Diagnostics;
using System.Globalization;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// xdotool and ImageMagick's import against one display: find the window, move and click, capture it. Every
/// window test captures through <see cref="Capture"/>, which waits for the window to be mapped and retries
/// the errors a busy X server gives now and then ("unable to read X window image: Resource temporarily
/// unavailable"), so one unlucky capture does not fail a run.
/// </summary>
public sealed class XTools
{
    public const int CaptureAttempts = 4;
    private static readonly TimeSpan MapTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(200);

    private readonly Func<string, string[], (int Code, string Output)> _run;
    private readonly HashSet<ulong> _mapped = new();

    /// <param name="run">Runs a tool and returns its exit code and output; tests put failures in here.</param>
    public XTools(string display, Func<string, string[], (int Code, string Output)>? run = null)
    {
        _run = run ?? ((program, args) => RunTool(display, program, args));
    }

    public static bool Available => XvfbDisplay.FindOnPath("xdotool") != null && XvfbDisplay.FindOnPath("import") != null;

    /// <summary>The id of the first window with this exact title, waiting up to the timeout for it to appear.</summary>
    public ulong? FindWindow(string title, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            var (code, output) = Run("xdotool", "search", "--name", "^" + title + "$");
            var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && ulong.TryParse(first, out var id)) return id;
            Thread.Sleep(100);
        }
        return null;
    }

    public (int Width, int Height) WindowSize(ulong window)
    {
        var (x, y, width, height) = WindowGeometry(window);
        return (width, height);
    }

    /// <summary>The window's position on the screen and its size.</summary>
    public (int X, int Y, int Width, int Height) WindowGeometry(ulong window)
    {
        var (_, output) = Run("xdotool", "getwindowgeometry", "--shell", window.ToString(CultureInfo.InvariantCulture));
        int Read(string key) => int.Parse(output.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Read("X"), Read("Y"), Read("WIDTH"), Read("HEIGHT"));
    }

    /// <summary>Resizes the window as dragging its frame would.</summary>
    public void Resize(ulong window, int width, int height) =>
        Run("xdotool", "windowsize", window.ToString(CultureInfo.InvariantCulture), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>Puts the pointer at a point of the screen.</summary>
    public void MovePointer(int x, int y) =>
        Run("xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Presses and releases the left button at a point of the window, held as long as a person's click.</summary>
    public void Click(ulong window, int x, int y)
    {
        Run("xdotool", "mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(60);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(90);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>
    /// What the window shows, as the X server has it: once the window is mapped, with up to
    /// <see cref="CaptureAttempts"/> tries when import fails or writes no readable picture.
    /// </summary>
    /// <exception cref="CaptureFailedException">Every try failed, or the window never came up.</exception>
    public Texture Capture(ulong window, string? keepAt = null)
    {
        WaitUntilMapped(window);
        string? last = null;
        for (int attempt = 1; attempt <= CaptureAttempts; attempt++)
        {
            var path = keepAt ?? Path.Combine(Path.GetTempPath(), "spadework-shot-" + Guid.NewGuid().ToString("N") + ".png");
            try
            {
                var (code, output) = Run("import", "-window", window.ToString(CultureInfo.InvariantCulture), path);
                if (code == 0 && File.Exists(path) && ImageCodec.Decode(File.ReadAllBytes(path)) is { } shot) return shot;
                last = code == 0 ? "the capture is not a readable PNG" : $"import exited with {code}: {output.Trim()}";
            }
            finally
            {
                if (keepAt == null) File.Delete(path);
            }
            if (attempt < CaptureAttempts) Thread.Sleep(RetryPause * attempt);
        }
        throw new CaptureFailedException($"Could not capture window {window} in {CaptureAttempts} tries; the last: {last}");
    }

    /// <summary>Waits until the window is viewable: import cannot read a window before it is mapped.</summary>
    private void WaitUntilMapped(ulong window)
    {
        if (_mapped.Contains(window)) return;
        var deadline = DateTime.UtcNow + MapTimeout;
        while (true)
        {
            var (code, output) = Run("xdotool", "search", "--onlyvisible", "--name", ".");
            if (code == 0 && output.Split('\n', StringSplitOptions.TrimEntries).Contains(window.ToString(CultureInfo.InvariantCulture)))
            {
                _mapped.Add(window);
                return;
            }
            if (DateTime.UtcNow > deadline) throw new CaptureFailedException($"Window {window} was not mapped within {MapTimeout.TotalSeconds} s");
            Thread.Sleep(50);
        }
    }

    private (int Code, string Output) Run(string program, params string[] args) => _run(program, args);

    /// <summary>Runs one of the X tools against <paramref name="display"/>, bounded to 10 s.</summary>
    public static (int Code, string Output) RunTool(string display, string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            throw new TimeoutException(program + " did not finish.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A window could not be captured even after retries.</summary>
public sealed class CaptureFailedException(string message) : InvalidOperationException(message);
