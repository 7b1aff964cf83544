using System.Diagnostics;
using Spadework.Desktop.Audio;
using Spadework.Desktop.Rendering;
using Spadework.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Platform;

/// <summary>
/// The window's frame loop: poll input, step the engine with the real time, draw only when something visible
/// changed (at a capped rate while only a colour pulses), otherwise sleep; once the game is settled, rest until
/// input, a wake-up (<see cref="Wake"/>, or work posted to the engine's dispatcher) or the next timed event.
/// Ends when the window is closed or the game quits.
/// </summary>
public sealed class GameLoop : IDisposable
{
    /// <summary>Longest step the engine takes at once, so a stall does not make the game jump.</summary>
    public const float MaxStep = 0.1f;

    private readonly GameEngine _engine;
    private readonly SceneRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly FramePacer _pacer = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly float _speed = GameSpeed.FromEnvironment();
    private long _presentedVersion = -1;

    private readonly GlxPresenter? _presenter;
    private readonly FrameAudit? _audit = FrameAudit.FromEnvironment();
    private bool _wholeNext;
    // raylib's every poll overwrites its close flag, EndDrawing's poll included: a close seen there is kept here.
    private bool _closeRequested;
    private (int Width, int Height) _shownSize;
    private double _lastWholeCopy;

    /// <summary>Seconds between plain copies of the last frame to the window while nothing is drawn.</summary>
    private const double WholeCopyPeriod = 2.0;

    /// <summary>Call once the window is open: the way frames are presented depends on its OpenGL driver.</summary>
    public GameLoop(GameEngine engine, SceneRenderer renderer)
    {
        _engine = engine;
        _renderer = renderer;
        _presenter = GlxPresenter.TryCreate();
        // Where the X connection cannot be tapped, the pointer and the keys are read from raylib instead.
        if (!X11EventTap.TryInstall() && X11EventTap.RaylibAsked)
            engine.Log.Log($"{X11EventTap.PointerVariable}={X11EventTap.RaylibPointer}: the pointer and the keys are read from raylib (a click that comes within one poll is lost)");
        _input = new RaylibInput(engine.Input, engine.Log.Log);
        _waker = new LoopWaker(X11EventTap.Display);
        engine.Dispatcher.SetWakeUp(_waker.Wake);
    }

    private readonly LoopWaker _waker;

    /// <summary>Ends the loop's rest at once, for a frame now. Thread-safe (a signal handler may call it).</summary>
    public void Wake() => _waker.Wake();

    public void Dispose()
    {
        _engine.Dispatcher.SetWakeUp(null);
        _waker.Dispose();
    }

    /// <summary>Frames go on screen box by box (only what changed); otherwise every frame is drawn whole and swapped.</summary>
    public bool PresentsPartially => _presenter != null;

    /// <summary>Frames presented so far.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Called once the first frame is on screen (start-up measurements).</summary>
    public event Action? FirstFramePresented;

    /// <summary>Called when a resize or a move of the window has ended, or full screen was toggled, with where the window is now.</summary>
    public event Action<WindowPlacement>? PlacementSettled;

    private readonly PlacementWatch _placement = new();

    public void Run(IFrameObserver? observer = null)
    {
        // The scene is complete once built, so the first picture goes up before the first step: the components'
        // first runs (the services' start-up among them) then happen behind a window that already shows the menu.
        var first = CurrentViewport();
        _engine.Screen.Resize(first.Width, first.Height);
        if (Present(first, whole: true)) _input.Read(CurrentViewport());

        double last = _clock.Elapsed.TotalSeconds;
        double rested = 0;
        bool windowDirty = false;
        while (true)
        {
            double start = _clock.Elapsed.TotalSeconds;
            PollInputEvents();
            var viewport = CurrentViewport();
            _input.Read(viewport);
            if (_closeRequested || WindowShouldClose()) break;
            WatchPlacement(start);
            if (_input.FullscreenToggleRequested)
            {
                DesktopWindow.ToggleFullscreen();
                windowDirty = true;
                viewport = CurrentViewport();
            }

            _engine.Screen.Resize(viewport.Width, viewport.Height);
            // A rest is no stall: the time it lasted passes in the game too, so a wait ends when it is due.
            _engine.Step((float)Math.Clamp(start - last, 0.0, MaxStep + rested) * _speed);
            last = start;
            rested = 0;
            if (_engine.QuitRequested) break;

            var tweens = _engine.Tweens;
            bool moving = tweens.AnyMoving;
            var signals = new FrameSignals(
                VisualChanged: _engine.VisualVersion != _presentedVersion,
                WindowNeedsRedraw: windowDirty || _wholeNext || _input.WindowNeedsRedraw,
                HadInput: _input.EventCount > 0,
                SomethingMoves: moving,
                OnlyValueTweens: !moving && tweens.ActiveCount > 0);
            _input.ClearFlags();
            windowDirty = false;
            _wholeNext = false;

            double now = _clock.Elapsed.TotalSeconds;
            bool drew = _pacer.ShouldDraw(now, signals);
            double drawSeconds = 0;
            if (drew)
            {
                double begin = _clock.Elapsed.TotalSeconds;
                // EndDrawing polls again: read what that poll brought before the next one drops it.
                if (Present(viewport, whole: signals.WindowNeedsRedraw)) _input.Read(CurrentViewport());
                drawSeconds = _clock.Elapsed.TotalSeconds - begin;
                _pacer.Presented(now);
            }

            if (!drew)
            {
                RefreshUncovered(now);
                CollectReleasedPixels(signals);
            }

            observer?.AfterIteration(new FrameReport(start, drew, drawSeconds, signals));
            if (observer is { StopRequested: true }) break;

            double? next = _engine.NextTimedEvent();
            if (FramePacer.MayRest(drew, signals, next) && !RaylibInput.HasPendingPointerEvents)
            {
                double? rest = FramePacer.RestFor(next / _speed, _engine.WaitsOnCondition,
                    observer?.LookAgainWithin(now), AudioFeedPeriod(), UncoveredRefreshDue(now));
                // A resize or move that just ended is saved when it settles, not at the next input.
                if (PlacementSettled != null && _placement.SettlesIn(now) is double settles) rest = Math.Min(rest ?? settles, settles);
                if (rest is not < RestWorthReleasing && PresentedFrames != _presentedAtRelease)
                {
                    _presentedAtRelease = PresentedFrames;
                    RestingMemory.Release();
                }
                double before = _clock.Elapsed.TotalSeconds;
                _waker.Wait(rest);
                rested = _clock.Elapsed.TotalSeconds - before;
                continue;
            }
            double sleep = FramePacer.SleepAfter(start, _clock.Elapsed.TotalSeconds, drew, signals);
            Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }
        _audit?.Report(_engine.Log);
    }

    private void WatchPlacement(double now)
    {
        if (PlacementSettled == null) return;
        if (_placement.Look(now, DesktopWindow.CurrentPlacement()) is { } settled) PlacementSettled(settled);
    }

    /// <summary>A rest at least this long (or without end) after new frames gives back what drawing them left behind.</summary>
    private const double RestWorthReleasing = 1.0;

    private long _presentedAtRelease;

    /// <summary>While music streams, its buffers are topped up every frame: a rest lasts no longer than this.</summary>
    private double? AudioFeedPeriod() => _engine.Audio is RaylibAudioBackend { StreamsPlaying: true } ? StreamFeedPeriod : null;

    /// <summary>Half a stream buffer's playing time, so the other buffer never runs dry.</summary>
    private const double StreamFeedPeriod = 0.08;

    /// <summary>Without the X events an uncovered window is put back now and then: a rest ends for that.</summary>
    private double? UncoveredRefreshDue(double now) =>
        _presenter == null || X11EventTap.Installed ? null : Math.Max(0, _lastWholeCopy + WholeCopyPeriod - now);

    /// <summary>
    /// Sends the kept back buffer to the window again now and then. Without a compositor a window that was
    /// covered loses its picture, and raylib does not pass the expose on; since the back buffer always holds
    /// the whole last frame, a plain copy repairs it without drawing anything.
    /// </summary>
    private void RefreshUncovered(double now)
    {
        if (_presenter == null) return;
        // With the window's events seen, the copy is made when the X server says part of the window was uncovered.
        if (X11EventTap.Installed ? !X11EventTap.TakeExposed() : now - _lastWholeCopy < WholeCopyPeriod) return;
        _lastWholeCopy = now;
        int width = GetScreenWidth(), height = GetScreenHeight();
        if (PresentedFrames == 0 || _wholeNext || (width, height) != _shownSize || !_presenter.DrawableIs(width, height)) return;
        _presenter.Present(0, 0, width, height, height);
    }

    /// <summary>
    /// Card faces are painted as they are first drawn and let go of their CPU pixels as they reach the GPU, during
    /// play; as garbage they would hold their memory until a full collection, which a game allocating little rarely
    /// reaches. Once a megabyte or so has been let go (a dozen faces, or the cloth's pixels at the menu), one
    /// collection runs in a pause where nothing moves and nothing is drawn.
    /// </summary>
    private void CollectReleasedPixels(FrameSignals signals)
    {
        if (signals.SomethingMoves || _renderer.Textures.ReleasedBytes < ReleasedPixelsWorthCollecting) return;
        _renderer.Textures.TakeReleasedBytes();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private const long ReleasedPixelsWorthCollecting = 1L << 20;

    /// <summary>Draws and shows a frame, whole or only the box that changed; true when raylib polled input meanwhile.</summary>
    private bool Present(Viewport viewport, bool whole)
    {
        long version = _engine.VisualVersion;
        int width = GetScreenWidth(), height = GetScreenHeight();
        _renderer.Textures.FrameStarts(_clock.Elapsed.TotalSeconds);
        _renderer.Prepare(_engine, viewport);
        // The driver sizes its buffers again only after a swap, and during a resize the window, raylib and the
        // driver may each know a different size: box copies are used only while all agree with the size last
        // shown. Any other frame is drawn whole and swapped like in any raylib program.
        bool boxCopy = _presenter != null && (width, height) == _shownSize && _presenter.DrawableIs(width, height);
        _shownSize = (width, height);
        var boxes = whole || !boxCopy ? null : _renderer.Damage(width, height);
        _presentedVersion = version;
        // Something was marked as changed, yet nothing on screen differs.
        if (boxes is { Count: 0 }) return false;

        BeginDrawing();
        if (boxes == null)
        {
            _renderer.Draw(viewport, width, height);
        }
        else
        {
            foreach (var clip in boxes)
            {
                Scissor.Push(clip);
                _renderer.Draw(viewport, width, height);
                Scissor.Pop();
            }
        }
        bool polled = false;
        if (boxCopy)
        {
            Rlgl.DrawRenderBatchActive();
            if (boxes == null) _presenter!.Present(0, 0, width, height, height);
            else foreach (var b in boxes) _presenter!.Present((int)b.X, (int)b.Y, (int)b.Width, (int)b.Height, height);
            if (boxes != null) _audit?.Check(PresentedFrames, width, height, () => _renderer.Draw(viewport, width, height));
        }
        else
        {
            EndDrawing();
            polled = true;
            if (WindowShouldClose()) _closeRequested = true;
            // After a swap the back buffer's content is the driver's business: the next frame is drawn whole.
            _wholeNext = _presenter != null;
        }
        PresentedFrames++;
        _renderer.Textures.LetGoUndrawn();
        if (PresentedFrames == 1) FirstFramePresented?.Invoke();
        return polled;
    }

    private static Viewport CurrentViewport() => Viewport.Fit(GetScreenWidth(), GetScreenHeight());
}
