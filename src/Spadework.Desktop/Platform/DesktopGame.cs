using Spadework.Desktop.Art;
using Spadework.Desktop.Audio;
using Spadework.Engine.Hosting;
using Spadework.Scene;

namespace Spadework.Desktop.Platform;

/// <summary>
/// Puts the desktop game together: the engine with the window's audio and screen size, the code-painted
/// art and synthesised clips, and the "Main" scene. The one place where the platform's clients are chosen.
/// </summary>
public sealed class DesktopGame
{
    private DesktopGame(GameEngine engine, MainScene scene)
    {
        Engine = engine;
        Scene = scene;
    }

    public GameEngine Engine { get; }
    public MainScene Scene { get; }

    /// <summary>The art and sounds, made by code; slow enough to be worth starting before the window opens.</summary>
    public static GameAssets CreateAssets() => new(
        CardArt.CreateFaceSprites(),
        CardArt.CreateBackSprite(),
        FeltArt.Create(),
        EffectSynth.DistributeCards(),
        EffectSynth.ShowUserCards(),
        EffectSynth.ThrowCard(),
        EffectSynth.HandsToPlayer());

    public static DesktopGame Create(GameAssets assets, RaylibAudioBackend audio, Viewport viewport)
    {
        var engine = new GameEngine(new EngineOptions
        {
            Audio = audio,
            ScreenWidth = viewport.Width,
            ScreenHeight = viewport.Height,
        });
        GameStatics.ResetForNewRun();
        var scene = MainScene.Load(engine, assets, settings: Settings.FromEnvironment());
        return new DesktopGame(engine, scene);
    }
}
