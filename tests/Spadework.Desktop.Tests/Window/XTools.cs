using System.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;

namespace Spadework.Desktop.Tests.Window;

/// <summary>xdotool and ImageMagick's import against one display: find the window, move and click, capture it.</summary>
public sealed class XTools
{
    private readonly string _display;

    public XTools(string display) => _display = display;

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
        var (_, output) = Run("xdotool", "getwindowgeometry", "--shell", window.ToString());
        int Read(string key) => int.Parse(output.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        return (Read("WIDTH"), Read("HEIGHT"));
    }

    /// <summary>Resizes the window as dragging its frame would.</summary>
    public void Resize(ulong window, int width, int height) =>
        Run("xdotool", "windowsize", window.ToString(), width.ToString(), height.ToString());

    /// <summary>Presses and releases the left button at a point of the window, held as long as a person's click.</summary>
    public void Click(ulong window, int x, int y)
    {
        Run("xdotool", "mousemove", "--window", window.ToString(), x.ToString(), y.ToString());
        Thread.Sleep(60);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(90);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>What the window shows, as the X server has it.</summary>
    public Texture Capture(ulong window, string? keepAt = null)
    {
        var path = keepAt ?? Path.Combine(Path.GetTempPath(), "spadework-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output) = Run("import", "-window", window.ToString(), path);
            if (code != 0) throw new InvalidOperationException("import failed: " + output);
            return ImageCodec.Decode(File.ReadAllBytes(path)) ?? throw new InvalidOperationException("The capture is not a PNG.");
        }
        finally
        {
            if (keepAt == null) File.Delete(path);
        }
    }

    private (int Code, string Output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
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
