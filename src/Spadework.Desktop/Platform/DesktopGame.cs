using Spadework.Desktop.Art;
using Spadework.Desktop.Audio;
using Spadework.Desktop.Rendering;
using Spadework.Engine.Hosting;
using Spadework.SceneSetup;

namespace Spadework.Desktop.Platform;

/// <summary>
/// Puts the desktop game together: the engine with the window's audio and screen size, the code-painted
/// art and synthesised clips, and the "Main" scene. The one place where the platform's clients are chosen
/// (<see cref="DesktopClients"/>, from the environment's settings); the scene's components only use them.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    private DesktopGame(GameEngine engine, MainScene scene, DesktopClients clients, TableArt art)
    {
        Engine = engine;
        Scene = scene;
        Clients = clients;
        Art = art;
    }

    public GameEngine Engine { get; }
    public MainScene Scene { get; }
    public DesktopClients Clients { get; }

    /// <summary>The deck and the cloth, kept sized to the window.</summary>
    public TableArt Art { get; }

    /// <summary>
    /// The art and sounds, made by code; slow enough to be worth starting before the window opens. The cards
    /// are painted as tall as they are drawn in a window <paramref name="windowHeight"/> pixels high (0: unknown,
    /// full size), and painted again when the window's size needs other cards. The music is made only once it
    /// is switched on.
    /// </summary>
    public static DesktopAssets CreateAssets(int windowHeight = 0)
    {
        var art = new TableArt(windowHeight);
        return new DesktopAssets(art.WithArt(new GameAssets(
            art.Faces,
            art.Back,
            art.Felt,
            EffectSynth.DistributeCards(),
            EffectSynth.ShowUserCards(),
            EffectSynth.ThrowCard(),
            EffectSynth.HandsToPlayer())
        {
            Music = MusicSynth.OnDemand(),
        }), art);
    }

    /// <summary>
    /// Puts the art that has pixels on the GPU now and lets go of them (again each time it is painted anew), so no
    /// image waits in memory twice for its first draw: the back, the cloth and whichever faces are held (the faces
    /// are otherwise painted as they are drawn). Call on the frame loop's thread once the window draws.
    /// </summary>
    public void KeepArtOnGpu(GpuTextures textures)
    {
        void Upload()
        {
            foreach (var texture in Art.Textures()) textures.Preload(texture);
        }
        Upload();
        Art.Painted += Upload;
    }

    public static DesktopGame Create(DesktopAssets assets, RaylibAudioBackend audio, Viewport viewport)
    {
        var engine = new GameEngine(new EngineOptions
        {
            Audio = audio,
            ScreenWidth = viewport.Width,
            ScreenHeight = viewport.Height,
        });
        GameStatics.ResetForNewRun();
        var settings = Settings.FromEnvironment();
        var clients = DesktopClients.Create(settings, engine);
        var scene = MainScene.Load(engine, assets.Game, clients.Scene, settings: settings, keepGames: true);
        SoundDeviceWarmUp.Attach(engine, scene, audio.Device);
        var screen = engine.Screen;
        screen.Resized += () => assets.Art.FitWindow(screen.Height, engine.Dispatcher);
        // New pixels are something to draw, even where nothing else changed.
        assets.Art.Painted += engine.MarkVisualChange;
        return new DesktopGame(engine, scene, clients, assets.Art);
    }

    /// <summary>Stops the clients' background work and closes the network client, if one was made.</summary>
    public void Dispose() => Clients.Dispose();
}

/// <summary>What the desktop paints and synthesises for the game, with the table's art it keeps sized to the window.</summary>
public sealed record DesktopAssets(GameAssets Game, TableArt Art);
