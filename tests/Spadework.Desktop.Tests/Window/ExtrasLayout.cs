using Spadework.Engine.Hosting;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;
using Spadework.TestSupport.Fakes;
using System.Numerics;

namespace Spadework.Desktop.Tests.Window;

/// <summary>Where the rules panel, the last trick's drawing and the statistics chart lie on a screen of a given size, read from the real scene built headless.</summary>
internal sealed record ExtrasLayout(RectF RulesBox, RectF RulesTrickExample, RectF LastTrickDrawing, Vector2 Statistics, RectF Chart)
{
    public static ExtrasLayout Measure(int screenWidth, int screenHeight)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        host.Log.Enabled = false;
        GameStatics.ResetForNewRun();
        using var clients = FakeClients.Scene();
        var main = MainScene.Load(host.Engine, GameAssets.Placeholder(), clients, settings: new Settings());
        host.Step();
        static RectF Box(Engine.Scene.GameObject o) => o.GetRequiredComponent<UiRect>().ScreenRect;
        return new ExtrasLayout(
            Box(main.Rules.Panel.GetChild(0)),
            Box(main.Rules.Panel.Find("Panel_RulesChild/Panel_TrickExample")!),
            Box(main.LastTrick.Panel.Find("Panel_LastTrickChild/Panel_Trick")!),
            Box(main.MenuParts.Statistics.GameObject).Center,
            Box(main.Statistics.History.Chart));
    }
}
