using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// Clicks and key presses through xdotool (the XTEST extension, so they arrive as real device events), each
/// held about 100 ms as a person's are; <see cref="Tap"/> clicks without a pause, as a touchpad's tap does.
/// </summary>
internal sealed class XInput
{
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(100);

    private readonly string _display;
    private readonly ulong _window;
    private readonly Vector2 _screenCorner;

    /// <param name="screenCorner">Where the game's screen starts inside the window (its viewport's corner).</param>
    public XInput(string display, ulong window, Vector2 screenCorner = default)
    {
        _display = display;
        _window = window;
        _screenCorner = screenCorner;
    }

    /// <summary>Left click at a point of the game's screen.</summary>
    public void Click(Vector2 screenPoint)
    {
        MoveTo(screenPoint);
        Thread.Sleep(60);
        Run("mousedown", "1");
        Thread.Sleep(Hold);
        Run("mouseup", "1");
    }

    /// <summary>
    /// A left click with no pause between the move, the press and the release, then at once, when given, a move
    /// to <paramref name="thenMoveTo"/>: all of it usually reaches the game between two of its polls.
    /// </summary>
    public void Tap(Vector2 screenPoint, Vector2? thenMoveTo = null)
    {
        var args = new List<string>();
        args.AddRange(MoveArgs(screenPoint));
        args.AddRange(["click", "1"]);
        if (thenMoveTo is { } away) args.AddRange(MoveArgs(away));
        Run([.. args]);
    }

    private string[] MoveArgs(Vector2 screenPoint)
    {
        var at = screenPoint + _screenCorner;
        return ["mousemove", "--window", _window.ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture)];
    }

    /// <summary>Moves the pointer to a point of the game's screen.</summary>
    public void MoveTo(Vector2 screenPoint) => Run(MoveArgs(screenPoint));

    /// <summary>Presses and releases a key (an X keysym name such as Return, Escape, Up, Right) in the window.</summary>
    public void Press(string keysym)
    {
        // Without a window manager nothing hands out the focus: take it, so the keys go to the game.
        Run("windowfocus", "--sync", _window.ToString(CultureInfo.InvariantCulture));
        Run("keydown", keysym);
        Thread.Sleep(Hold);
        Run("keyup", keysym);
    }

    /// <summary>Presses and releases the keys one after the other with no pause at all, faster than the game polls.</summary>
    public void TypeAtOnce(params string[] keysyms)
    {
        Run("windowfocus", "--sync", _window.ToString(CultureInfo.InvariantCulture));
        Run(["key", "--delay", "0", .. keysyms]);
    }

    /// <summary>Switches the display's keyboard to a layout ("de", "fr", "us"), as the desktop's layout switcher does.</summary>
    public void UseLayout(string layout)
    {
        var (code, output) = XTools.RunTool(_display, "setxkbmap", [layout]);
        if (code != 0) throw new InvalidOperationException($"setxkbmap {layout} failed: {output}");
    }

    private void Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {output.Result}{errors.Result}");
    }
}
