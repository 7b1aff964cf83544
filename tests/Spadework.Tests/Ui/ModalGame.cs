using Spadework.Ads.Client;
using Spadework.Ads;
using Spadework.Engine.Hosting;
using Spadework.SceneSetup;
using Spadework.Services.Clients;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;
using System.Diagnostics;

namespace Spadework.Tests.Ui;

/// <summary>
/// A game whose ads run on the desktop ad client's test units (the interstitial is drawn in the scene and closes
/// through its own control) and whose remote configuration announces a newer version once a test lets the
/// fetch finish, so the update prompt arrives in the middle of whatever is on screen.
/// </summary>
internal sealed class ModalGame : IDisposable
{
    private readonly FakeRemoteConfigClient _remote = new();

    public ModalGame(bool ads)
    {
        _remote.RemoteValues["android_version"] = 9.0;
        _remote.RemoteValues["force_update_status"] = 0L;
        _remote.Gate.Hold = true;
        Game = new GameFixture(options: new EngineOptions { AppVersion = "1.0" }, clients: engine =>
            FakeClients.Scene(_remote, ads ? new DesktopAdClient(engine, new Settings(), http: null) : new FakeAdClient()));
        Table = new TableDriver(Game);
        if (!ads) return;
        AdManager.instance.InitializeAdMob("app", TestAdUnits.Banner, TestAdUnits.Interstitial);
        Assert.True(Game.Host.RunUntil(() => Lines.Contains("HandleInterstitialLoaded event received"), 5), "the test interstitial did not load");
    }

    public GameFixture Game { get; }
    public TableDriver Table { get; }
    public IReadOnlyList<string> Lines => Game.Host.Log.Lines;

    public bool PromptShown => Game.Scene.Promo.UpdatePanel.ActiveInHierarchy;

    public bool AdShown => Game.Host.Scene.Find(DesktopAdClient.LayerName + "/Ad_Interstitial") is { ActiveInHierarchy: true };

    /// <summary>Lets the held fetch finish and runs frames until the update prompt is on screen.</summary>
    public void ShowPrompt()
    {
        _remote.Gate.Release();
        var clock = Stopwatch.StartNew();
        while (!PromptShown)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "the update prompt did not arrive");
            Game.Host.Step();
            Thread.Sleep(1);
        }
        // A player sees the prompt before pressing anything.
        Game.Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
