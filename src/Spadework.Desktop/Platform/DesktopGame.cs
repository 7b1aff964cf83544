using Spadework.Desktop.Art;
using Spadework.Desktop.Audio;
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
    private DesktopGame(GameEngine engine, MainScene scene, DesktopClients clients)
    {
        Engine = engine;
        Scene = scene;
        Clients = clients;
    }

    public GameEngine Engine { get; }
    public MainScene Scene { get; }
    public DesktopClients Clients { get; }

    /// <summary>
    /// The art and sounds, made by code; slow enough to be worth starting before the window opens. The cards
    /// are kept no taller than they can be drawn on a screen <paramref name="screenHeight"/> pixels high
    /// (0: unknown, full size).
    /// </summary>
    public static GameAssets CreateAssets(int screenHeight = 0)
    {
        var art = new TableArt(screenHeight);
        return art.WithArt(new GameAssets(
            art.Faces,
            art.Back,
            art.Felt,
            EffectSynth.DistributeCards(),
            EffectSynth.ShowUserCards(),
            EffectSynth.ThrowCard(),
            EffectSynth.HandsToPlayer())
        {
            Music = MusicSynth.OnDemand(),
        });
    }

    public static DesktopGame Create(GameAssets assets, RaylibAudioBackend audio, Viewport viewport)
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
        var scene = MainScene.Load(engine, assets, clients.Scene, settings: settings, keepGames: true);
        return new DesktopGame(engine, scene, clients);
    }

    /// <summary>Stops the clients' background work and closes the network client, if one was made.</summary>
    public void Dispose() => Clients.Dispose();
}
