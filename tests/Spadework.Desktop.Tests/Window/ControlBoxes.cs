using Spadework.Ads.Client;
using Spadework.Ads;
using Spadework.Engine.Hosting;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;
using Spadework.Services.Clients;
using Spadework.TestSupport.Fakes;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// Where the buttons of the menu, the in-game bar, every dialog and the interstitial lie on a screen of a given
/// size, read from the real scene headless, and where the focus ring round each one is drawn: a strip just above
/// its top edge, in the ring's gold.
/// </summary>
internal sealed class ControlBoxes
{
    public static readonly (int R, int G, int B) RingGold = (240, 198, 80);

    private readonly Dictionary<string, RectF> _boxes = new(StringComparer.Ordinal);

    private ControlBoxes(float scale) => Scale = scale;

    /// <summary>Screen pixels per reference unit of the UI.</summary>
    public float Scale { get; }

    public RectF this[string name] => _boxes[name];

    public static ControlBoxes Measure(int screenWidth, int screenHeight)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight }, seed: 7);
        host.Log.Enabled = false;
        GameStatics.ResetForNewRun();
        using var clients = FakeClients.Scene(new FakeRemoteConfigClient(), new DesktopAdClient(host.Engine, new Settings(), http: null));
        var main = MainScene.Load(host.Engine, GameAssets.Placeholder(), clients, settings: new Settings());
        host.Step();

        var boxes = new ControlBoxes(UiCanvas.ScaleFor(screenWidth, screenHeight));
        void Add(string name, Component control) => boxes._boxes[name] = control.GameObject.GetRequiredComponent<UiRect>().ScreenRect;
        // Panels are laid out when shown, below the banner when there is one, and some in the table's middle during a
        // game: each is measured shown, in the state the test shows it in.
        void Shown(GameObject panel, Action measure)
        {
            panel.SetActive(true);
            host.Step();
            measure();
            panel.SetActive(false);
            host.Step();
        }

        AdManager.instance.InitializeAdMob("app", TestAdUnits.Banner, TestAdUnits.Interstitial);
        host.RunFor(1);
        Add("Play", main.MenuParts.Play);
        Add("Menu settings", main.MenuParts.Settings);
        Add("Statistics", main.MenuParts.Statistics);
        Shown(main.Settings.Panel, () => { Add("Settings done", main.Settings.Close); Add("Sound effects", main.Settings.Effects); });
        Shown(main.Statistics.Panel, () => Add("Statistics close", main.Statistics.Close));
        Shown(main.Escape.Panel, () => Add("Cancel", main.Escape.Cancel));
        Shown(main.Promo.UpdatePanel, () => { Add("Later", main.Promo.Dismiss); Add("Update", main.Promo.Update); });
        Shown(main.Score.Panel, () => Add("Continue", main.Score.Continue));
        Shown(main.Winner.Panel, () => { Add("Play again", main.Winner.PlayAgain); Add("Winner menu", main.Winner.Leave); });

        AdManager.instance.ShowInterstitial();
        host.Step();
        var close = host.Scene.Find(DesktopAdClient.LayerName + "/Ad_Interstitial/Button_CloseAd")
            ?? throw new InvalidOperationException("The test interstitial has no close control.");
        boxes._boxes["Ad close"] = close.GetRequiredComponent<UiRect>().ScreenRect;
        host.Click(close);
        host.RunFor(1);

        host.Click(main.MenuParts.Play);
        if (!host.RunUntil(() => main.Bid.Panel.ActiveInHierarchy, maxSeconds: 30))
            throw new InvalidOperationException("The headless deal never reached the bid panel.");
        host.Step();
        Add("Confirm bid", main.Bid.Confirm);
        host.Click(main.Bid.Confirm);
        Add("Leave", main.GameUi.Leave);
        Add("Restart", main.GameUi.Restart);
        host.Click(main.GameUi.Leave);
        Add("Cancel in game", main.Escape.Cancel);
        return boxes;
    }

    /// <summary>The middle of the strip just above the control where its focus ring is drawn.</summary>
    public RectF RingStrip(string name)
    {
        var box = this[name];
        float gap = MathF.Round(3f * Scale), width = MathF.Max(2f, MathF.Round(3f * Scale));
        return new RectF(box.X + box.Width * 0.25f, box.Y - gap - width, box.Width * 0.5f, width);
    }
}
