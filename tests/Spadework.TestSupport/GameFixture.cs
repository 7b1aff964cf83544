using Spadework.Engine.Hosting;
using Spadework.Game;
using Spadework.SceneSetup;
using Spadework.TestSupport.Fakes;
using Spadework.Ui;

namespace Spadework.TestSupport;

/// <summary>
/// The real "Main" scene on a headless host with a manual clock and a fresh data folder, its managers on
/// the test fakes (<see cref="FakeClients.Scene()"/>) unless a test hands in other clients.
/// The statics of the game are put back to their program-start values first.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(int? seed = 1234, EngineOptions? options = null, int screenWidth = 480, int screenHeight = 854,
        Action<MainScene>? configure = null, Func<GameEngine, SceneClients>? clients = null, GameAssets? assets = null,
        string? dataDirectory = null, bool keepGames = false)
    {
        GameStatics.ResetForNewRun();
        options ??= new EngineOptions();
        Host = new HeadlessHost(options with { ScreenWidth = screenWidth, ScreenHeight = screenHeight }, dataDirectory, seed: seed);
        Clients = clients?.Invoke(Host.Engine) ?? FakeClients.Scene();
        Scene = MainScene.Load(Host.Engine, assets ?? GameAssets.Placeholder(), Clients, configure, keepGames: keepGames);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public MainScene Scene { get; }
    public SceneClients Clients { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>Waits until every change the game handed to its stored files is on disk (the files write in the background).</summary>
    public void FlushFiles()
    {
        if (!Engine.Writes.Flush(TimeSpan.FromSeconds(10))) throw new InvalidOperationException("The stored files' writes did not finish:\n" + string.Join("\n", Host.Log.Lines));
    }

    public void Dispose()
    {
        Host.Dispose();
        Scene.Keeper.Release();
        Clients.Dispose();
    }
}
