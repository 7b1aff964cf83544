using Spadework.Engine.Audio;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Input;
using Spadework.Engine.Platform;
using Spadework.Engine.Scene;
using Spadework.Engine.Storage;
using Spadework.Engine.Threading;
using Spadework.Engine.Timing;
using Spadework.Engine.Tweening;

namespace Spadework.Engine.Hosting;

/// <summary>
/// One engine instance: clock, input, scene, sequences, tweens and platform services. No statics.
/// A frame (<see cref="Step"/>) runs, in order: posted work, input (taps and keys), first runs,
/// updates, timed sequences, tweens, then the destruction of objects destroyed during the frame.
/// </summary>
public sealed class GameEngine
{
    private long _visualVersion;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new StderrLog();
        Platform = options.Platform ?? PlatformSettings.FromEnvironment();
        DataFolder = new DataFolder(Platform.DataDirectory);
        DataFolder.RemoveStaleTemporaries();
        Writes = new WriteBatch();
        Exit = new ExitSteps(Log);
        // Changes made outside a frame, and any the last frame left, are started before anything waits for them.
        Exit.Add(ExitStepNames.StartWrites, () =>
        {
            Writes.MarkRunEnding();
            Writes.Commit();
        });
        Preferences = options.Preferences ?? new PreferenceStore(Path.Combine(Platform.DataDirectory, "preferences.json"), Log, Writes);
        Exit.Add(ExitStepNames.Preferences, () => Preferences.Flush(ExitFlushTimeout));
        // Whatever the steps before did, every file that wrote through the batch is flushed (those already done
        // return at once), and what stayed unsaved is known.
        Exit.AddLast(ExitStepNames.StoredFiles, () =>
        {
            Writes.MarkRunEnding();
            try
            {
                Writes.Flush(ExitFlushTimeout);
            }
            finally
            {
                UnsavedAtExit = Writes.Unsaved;
            }
        });
        UrlOpener = options.UrlOpener ?? new SystemUrlOpener(Log);
        Audio = options.Audio ?? new RecordingAudioBackend { Recording = false };
        Random = new GameRandom(Platform.Seed);
        AppVersion = options.AppVersion ?? DefaultAppVersion();
        Time = new FrameClock();
        Input = new InputState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Screen.Resized += MarkVisualChange;
        MainCamera = new Camera(Screen);
        Dispatcher = new MainThreadDispatcher(Log);
        Sequences = new SequenceRunner(Time, Log);
        Tweens = new TweenRunner(Time, Log);
        Scene = new SceneGraph(this, options.SceneName);
        Pointer = new PointerRouter(Scene, Input, MainCamera);
    }

    /// <summary>How long an ending run waits, per file, for writes that are waiting for another copy's lock.</summary>
    public static readonly TimeSpan ExitFlushTimeout = TimeSpan.FromSeconds(2);

    private static string DefaultAppVersion() => Spadework.Engine.Platform.AppVersion.Current;

    public IDebugLog Log { get; }
    public PlatformSettings Platform { get; }
    public DataFolder DataFolder { get; }
    public IPreferences Preferences { get; }

    /// <summary>The stored files' writes of this frame, started together at its end (one write per file per frame).</summary>
    public WriteBatch Writes { get; }

    /// <summary>What the run does on its way out, whichever way it ends; hosts run it once.</summary>
    public ExitSteps Exit { get; }

    /// <summary>
    /// Once <see cref="Exit"/> has run: the stored files whose changes could not be saved, with why (each also said
    /// so in the log); empty when everything is on disk. A tool whose output they are reports them.
    /// </summary>
    public IReadOnlyList<string> UnsavedAtExit { get; private set; } = [];
    public IUrlOpener UrlOpener { get; }
    public IAudioBackend Audio { get; }
    public GameRandom Random { get; }
    public FrameClock Time { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public Camera MainCamera { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public SequenceRunner Sequences { get; }
    public TweenRunner Tweens { get; }
    public SceneGraph Scene { get; }
    public PointerRouter Pointer { get; }

    /// <summary>The running app's version string ("1.0").</summary>
    public string AppVersion { get; }

    /// <summary>A development build: Debug, or SPADEWORK_DEV_BUILD=1.</summary>
    public bool IsDevelopmentBuild => Platform.DevelopmentBuild;

    public string ActiveSceneName => Scene.Name;

    /// <summary>
    /// Raised once in a frame that brought input (keys, pointer moves, clicks), after the pointer has routed it and
    /// before the components' updates, so input can be answered without looking at it every frame.
    /// </summary>
    public event Action? InputArrived;

    private void RaiseInputArrived()
    {
        if (InputArrived is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.LogError("An input handler failed: " + e);
            }
        }
    }

    /// <summary>Raised after a scene has been loaded, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Set once the game asked to end; the host closes the window and exits.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Asks the host for a frame now: thread-safe, for work finished on another thread that the game must see
    /// (work posted with <see cref="MainThreadDispatcher.Post"/> wakes it by itself).
    /// </summary>
    public void Wake() => Dispatcher.Wake();

    /// <summary>Opens an http or https address outside the app; anything else is refused with a log line.</summary>
    public bool OpenUrl(string url) => UrlOpener.Open(url);

    /// <summary>Grows whenever something visible changed; the window redraws only then.</summary>
    public long VisualVersion => Interlocked.Read(ref _visualVersion);

    public void MarkVisualChange() => Interlocked.Increment(ref _visualVersion);

    /// <summary>
    /// Loads a scene: every root not marked to survive scene loads is destroyed at the end of the frame,
    /// the builder adds the new scene's objects, then the scene-loaded notification is raised.
    /// </summary>
    public void LoadScene(string name, Action<SceneGraph> build)
    {
        Scene.DestroyNonPersistentRoots();
        Scene.Name = name;
        Scene.Build(() => { build(Scene); return 0; });
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Runs one frame that advances the clock by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        // Objects destroyed between frames (by a host or tool calling in directly) are gone before the next
        // frame starts, just as those destroyed during a frame are gone when it ends.
        Scene.RunDestroys();
        Time.Advance(dt);
        Dispatcher.RunPending();
        bool input = false;
        while (Input.TryDequeue(out var e))
        {
            Pointer.Handle(e);
            input = true;
        }
        Scene.RunStarts();
        if (input) RaiseInputArrived();
        Scene.RunUpdates();
        Sequences.Tick();
        Tweens.Tick();
        Scene.RunDestroys();
        Audio.Update();
        Input.EndFrame();
        Writes.Commit();
    }

    /// <summary>
    /// A timed sequence waits for a condition, which is tested once per frame: a host that waits between
    /// frames still looks now and then (a condition the game's own frames change is seen in the frame after).
    /// </summary>
    public bool WaitsOnCondition => Sequences.AnyWaitsOnCondition;

    /// <summary>
    /// Seconds of game time until the next timed event (a wait ending, a tween finishing, posted work or
    /// queued input), or null when nothing is timed and the game waits for the user or a condition.
    /// Headless runs step exactly this far to play as fast as the machine allows with the same outcomes.
    /// </summary>
    public double? NextTimedEvent()
    {
        if (Dispatcher.HasPending || Input.HasQueuedEvents) return 0;
        var sequences = Sequences.NextDue();
        var tweens = Tweens.NextDue();
        if (sequences == null) return tweens;
        if (tweens == null) return sequences;
        return Math.Min(sequences.Value, tweens.Value);
    }
}
