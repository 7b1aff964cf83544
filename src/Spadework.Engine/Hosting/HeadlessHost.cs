using System.Numerics;
using Spadework.Engine.Audio;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Input;
using Spadework.Engine.Platform;
using Spadework.Engine.Scene;
using Spadework.Engine.Storage;
using Spadework.Engine.Ui;

namespace Spadework.Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a manual clock, for tests and tools: step frames, tap objects and
/// buttons through the real input routing, press keys, read the log.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    private readonly string? _ownedDataDir;

    public HeadlessHost(EngineOptions? options = null, string? dataDirectory = null, int? seed = null)
    {
        options ??= new EngineOptions();
        if (options.Platform == null)
        {
            if (dataDirectory == null)
            {
                dataDirectory = Path.Combine(Path.GetTempPath(), "spadework-test-" + Guid.NewGuid().ToString("N"));
                _ownedDataDir = dataDirectory;
            }
            options = options with { Platform = new PlatformSettings(dataDirectory, seed, DevelopmentBuild: false) };
        }
        Log = options.Log as CapturingLog ?? new CapturingLog(options.Log);
        Audio = options.Audio as RecordingAudioBackend ?? new RecordingAudioBackend();
        UrlOpener = options.UrlOpener as RecordingUrlOpener ?? new RecordingUrlOpener();
        Engine = new GameEngine(options with { Log = Log, Audio = options.Audio ?? Audio, UrlOpener = options.UrlOpener ?? UrlOpener });
    }

    public GameEngine Engine { get; }
    public CapturingLog Log { get; }
    public RecordingAudioBackend Audio { get; }
    public RecordingUrlOpener UrlOpener { get; }
    public SceneGraph Scene => Engine.Scene;
    public double Time => Engine.Time.Time;

    /// <summary>Frame length used by the run helpers.</summary>
    public float FrameSeconds { get; set; } = DefaultFrame;

    public void Step(float? dt = null) => Engine.Step(dt ?? FrameSeconds);

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = Engine.Time.Time + seconds - 1e-9;
        while (Engine.Time.Time < end) Step();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 120)
    {
        double end = Engine.Time.Time + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.Time >= end || Engine.QuitRequested) return condition();
            Step();
        }
        return true;
    }

    /// <summary>Presses and releases at a screen point, then runs one frame.</summary>
    public void TapScreen(Vector2 screen)
    {
        Engine.Input.PointerDown(screen);
        Engine.Input.PointerUp(screen);
        Step();
    }

    /// <summary>Taps at the centre of a world object (what is on top there gets it, as with a real pointer).</summary>
    public void Tap(GameObject target)
    {
        var area = target.GetComponent<BoxTapArea>();
        var local = area?.Offset ?? Vector2.Zero;
        var world = Vector2.Transform(local, target.LocalToWorld);
        TapScreen(Engine.MainCamera.WorldToScreen(world));
    }

    /// <summary>Taps at the centre of a UI element (a button, toggle or slider), then runs one frame.</summary>
    public void Click(GameObject element)
    {
        var rect = element.GetComponent<UiRect>() ?? throw new InvalidOperationException($"\"{element.Name}\" has no UiRect.");
        TapScreen(rect.ScreenRect.Center);
    }

    public void Click(Component element) => Click(element.GameObject);

    public void PressKey(Key key)
    {
        Engine.Input.KeyDown(key);
        Step();
    }

    public void PressBack() => PressKey(Key.Escape);

    public void Dispose()
    {
        Engine.Exit.Run();
        if (_ownedDataDir != null)
        {
            try { Directory.Delete(_ownedDataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
