using System.Numerics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Ui;
using Spadework.Scene;

namespace Spadework.Desktop.Tests.Window;

/// <summary>Where the menu puts its Play button on a screen of a given size, read from the real scene built headless.</summary>
internal static class MenuLayout
{
    public static Vector2 PlayCentre(int screenWidth, int screenHeight)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        GameStatics.ResetForNewRun();
        using var clients = SceneClients.Fakes();
        var main = MainScene.Load(host.Engine, GameAssets.Placeholder(), clients);
        return main.MenuParts.Play.GameObject.GetRequiredComponent<UiRect>().ScreenRect.Center;
    }
}
