using System.Numerics;
using Spadework.Desktop.Platform;
using Spadework.Engine.Graphics;
using Spadework.Engine.Ui;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// One game in its window on its own Xvfb display, with what a test needs to play it: the layout of the
/// game's screen, xdotool input, captures, the log, and a clean close at the end.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(10);

    private readonly XvfbDisplay _display;
    private readonly XTools _x;

    private WindowSession(XvfbDisplay display, XTools x, GameProcess game, ulong window, Viewport viewport, TableLayout layout)
    {
        _display = display;
        _x = x;
        Game = game;
        Window = window;
        Viewport = viewport;
        Layout = layout;
        Log = new GameLog(game);
        Input = new XInput(display.Name, window, new Vector2(viewport.X, viewport.Y));
    }

    public GameProcess Game { get; }
    public ulong Window { get; }
    public Viewport Viewport { get; }
    public TableLayout Layout { get; }
    public GameLog Log { get; }
    public XInput Input { get; }

    /// <summary>
    /// Starts the game, with a fixed seed when given; with a size, the window is first resized to it, as dragging its
    /// frame would; with a data folder the test prepared (and removes), on that folder; with further variables (a remote
    /// configuration, a faster clock), with those; with a pointer position, the pointer is put there on the display
    /// (in screen pixels) before the game starts.
    /// </summary>
    public static WindowSession Start(int? windowWidth = null, int? windowHeight = null, int? seed = null, string? dataDirectory = null,
        IReadOnlyDictionary<string, string>? environment = null, (int X, int Y)? pointerAt = null)
    {
        var display = XvfbDisplay.Start();
        GameProcess? game = null;
        try
        {
            var x = new XTools(display.Name);
            if (pointerAt is var (px, py)) x.MovePointer(px, py);
            game = GameProcess.Start(display.Name, seed: seed, dataDirectory: dataDirectory, environment: environment);
            var window = x.FindWindow(DesktopWindow.Title, StartTimeout)
                ?? throw new Xunit.Sdk.XunitException("No window titled Spadework appeared.\n" + game.StandardError);
            if (windowWidth is int w && windowHeight is int h)
            {
                x.Resize(window, w, h);
                Assert.True(Poll.Until(StartTimeout, () => x.WindowSize(window) == (w, h)), $"The window did not take the size {w} x {h}.");
            }
            var (width, height) = x.WindowSize(window);
            var viewport = Viewport.Fit(width, height);
            return new WindowSession(display, x, game, window, viewport, TableLayout.Measure(viewport.Width, viewport.Height));
        }
        catch
        {
            game?.Dispose();
            display.Dispose();
            throw;
        }
    }

    /// <summary>What the window shows now.</summary>
    public Texture Capture() => _x.Capture(Window);

    /// <summary>A census of a box of the game's screen in a fresh capture.</summary>
    public PixelCensus CensusOf(RectF box) => CensusOf(Capture(), box);

    public PixelCensus CensusOf(Texture shot, RectF box)
    {
        int left = Viewport.X + (int)box.X, top = Viewport.Y + (int)box.Y;
        return PixelCensus.Of(shot, left, top, left + (int)box.Width, top + (int)box.Height);
    }

    /// <summary>Waits for the menu: its gold Play button drawn where the layout puts it.</summary>
    public void WaitForMenu()
    {
        var play = Layout.Play;
        var box = new RectF(play.X - 60, play.Y - 12, 120, 24);
        PixelCensus button = default;
        bool shown = WaitForPixels(StartTimeout, () =>
        {
            button = CensusOf(box);
            return button.Share(button.Gold) > 0.5;
        });
        Assert.True(shown, $"Play button not drawn at {play}: {button}\n{Game.StandardError}");
    }

    /// <summary>Polls a condition on captures until it holds; false when it did not in time.</summary>
    public bool WaitForPixels(TimeSpan timeout, Func<bool> condition) => Poll.Until(timeout, condition);

    /// <summary>Keeps a capture beside the test binaries for a person to look at.</summary>
    public void Keep(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(folder);
        _x.Capture(Window, Path.Combine(folder, name));
    }

    /// <summary>Closes the window as its close button does and checks the game ended cleanly.</summary>
    public void CloseAndAssertCleanExit()
    {
        XWindowCloser.RequestClose(_display.Name, Window);
        var code = Game.WaitForExit(ExitTimeout);
        Assert.True(code != null, "The game did not exit after its window was closed.\n" + Log.Tail());
        Assert.Equal(0, code);
        Assert.DoesNotContain("Unhandled exception", Game.StandardError, StringComparison.Ordinal);
    }

    public XTools X => _x;

    public string DisplayName => _display.Name;

    public void Dispose()
    {
        Game.Dispose();
        _display.Dispose();
    }
}
