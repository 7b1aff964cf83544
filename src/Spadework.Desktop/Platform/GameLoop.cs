using System.Diagnostics;
using Spadework.Desktop.Rendering;
using Spadework.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Platform;

/// <summary>
/// The window's frame loop: poll input, step the engine with the real time, draw only when something visible
/// changed (at a capped rate while only a colour pulses), otherwise sleep. Ends when the window is closed or
/// the game quits.
/// </summary>
public sealed class GameLoop
{
    /// <summary>Longest step the engine takes at once, so a stall does not make the game jump.</summary>
    public const float MaxStep = 0.1f;

    private readonly GameEngine _engine;
    private readonly SceneRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly FramePacer _pacer = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _presentedVersion = -1;

    public GameLoop(GameEngine engine, SceneRenderer renderer)
    {
        _engine = engine;
        _renderer = renderer;
        _input = new RaylibInput(engine.Input);
    }

    /// <summary>Frames presented so far.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Called once the first frame is on screen (start-up measurements).</summary>
    public event Action? FirstFramePresented;

    public void Run(IFrameObserver? observer = null)
    {
        // The scene is complete once built, so the first picture goes up before the first step: the components'
        // first runs (the services' start-up among them) then happen behind a window that already shows the menu.
        var first = CurrentViewport();
        _engine.Screen.Resize(first.Width, first.Height);
        Present(first);
        _input.Read(CurrentViewport());

        double last = _clock.Elapsed.TotalSeconds;
        bool windowDirty = false;
        while (true)
        {
            double start = _clock.Elapsed.TotalSeconds;
            PollInputEvents();
            var viewport = CurrentViewport();
            _input.Read(viewport);
            if (WindowShouldClose()) break;
            if (_input.FullscreenToggleRequested)
            {
                DesktopWindow.ToggleFullscreen();
                windowDirty = true;
                viewport = CurrentViewport();
            }

            _engine.Screen.Resize(viewport.Width, viewport.Height);
            _engine.Step((float)Math.Clamp(start - last, 0.0, MaxStep));
            last = start;
            if (_engine.QuitRequested) break;

            var tweens = _engine.Tweens;
            bool moving = tweens.AnyMoving;
            var signals = new FrameSignals(
                VisualChanged: _engine.VisualVersion != _presentedVersion,
                WindowNeedsRedraw: windowDirty || _input.WindowNeedsRedraw,
                HadInput: _input.EventCount > 0,
                SomethingMoves: moving,
                OnlyValueTweens: !moving && tweens.ActiveCount > 0);
            _input.ClearFlags();
            windowDirty = false;

            double now = _clock.Elapsed.TotalSeconds;
            bool drew = _pacer.ShouldDraw(now, signals);
            double drawSeconds = 0;
            if (drew)
            {
                drawSeconds = Present(viewport);
                _pacer.Presented(now);
                // EndDrawing polled again: read what that poll brought before the next one drops it.
                _input.Read(CurrentViewport());
            }

            observer?.AfterIteration(new FrameReport(start, drew, drawSeconds, signals));
            if (observer is { StopRequested: true }) break;

            double sleep = FramePacer.SleepAfter(start, _clock.Elapsed.TotalSeconds, drew, signals);
            Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }
    }

    private double Present(Viewport viewport)
    {
        double begin = _clock.Elapsed.TotalSeconds;
        long version = _engine.VisualVersion;
        BeginDrawing();
        _renderer.Draw(_engine, viewport, GetScreenWidth(), GetScreenHeight());
        EndDrawing();
        _presentedVersion = version;
        PresentedFrames++;
        if (PresentedFrames == 1) FirstFramePresented?.Invoke();
        return _clock.Elapsed.TotalSeconds - begin;
    }

    private static Viewport CurrentViewport() => Viewport.Fit(GetScreenWidth(), GetScreenHeight());
}
