using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup.Layout;
using Spadework.TestSupport;

namespace Spadework.Tests.Layout;

/// <summary>
/// Every text the screen draws, measured at the sizes a window can take (down to its 400 x 400 least): none is
/// drawn under 11 px. Text that would be smaller either gives way (is not drawn) or is grown to 11 px, and only
/// text designed near that size may be grown, so it still fits the box it was designed for.
/// </summary>
public class LegibleTextTests
{
    /// <summary>How much a text may be grown to reach the legible size: a little more than its design.</summary>
    private const float MostGrowth = 1.2f;

    public static TheoryData<int, int> Screens => new()
    {
        { 1920, 1080 }, { 1600, 900 }, { 1280, 800 }, { 1280, 1024 }, { 1000, 700 }, { 600, 1000 }, { 400, 1020 },
        { 480, 854 }, { 400, 400 }, { 540, 960 }, { 640, 480 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_of_the_menu_the_table_or_any_panel_is_drawn_under_11_px(int width, int height)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        float scale = new ScreenFrame(width, height).Scale;
        var faults = new List<string>();
        Measure(game, "the menu", scale, faults);

        var main = game.Scene;
        var panels = new[] { main.Settings.Panel, main.Statistics.Panel, main.Rules.Panel, main.Escape.Panel, main.Score.Panel, main.Winner.Panel, main.LastTrick.Panel, main.Promo.UpdatePanel, main.Promo.PromoPanel };
        foreach (var panel in panels) Shown(game, panel, () => Measure(game, panel.Name, scale, faults));

        var table = new TableDriver(game);
        table.Play();
        table.RunUntilBidPanel();
        Measure(game, "the bid", scale, faults);
        game.Host.Click(main.Bid.Hint);
        Measure(game, "the bid's hint", scale, faults);
        game.Host.Click(main.Bid.Confirm);
        table.RunUntilUserMayPlay();
        Measure(game, "the user's turn", scale, faults);

        Assert.True(faults.Count == 0, $"At {width} x {height}: " + string.Join("; ", faults.Distinct().Take(40)));
    }

    [Fact]
    public void Text_that_gives_way_on_the_smallest_window_is_there_on_a_usual_one()
    {
        using var game = new GameFixture(5, screenWidth: 1280, screenHeight: 800);
        float scale = new ScreenFrame(1280, 800).Scale;
        var givesWay = game.Host.Scene.FindAll<UiText>().Where(t => t.GivesWay).ToList();
        Assert.NotEmpty(givesWay);
        foreach (var text in givesWay) Assert.True(text.DrawnPixels(scale) >= UiText.LegiblePixels, $"{text.GameObject.Name} gives way at 1280 x 800");
    }

    private static void Shown(GameFixture game, GameObject panel, Action measure)
    {
        panel.SetActive(true);
        game.Host.Step();
        measure();
        panel.SetActive(false);
        game.Host.Step();
    }

    private static void Measure(GameFixture game, string moment, float scale, List<string> faults)
    {
        foreach (var text in game.Host.Scene.FindAll<UiText>())
        {
            // Empty texts count too: they are drawn once filled.
            if (!text.GameObject.ActiveInHierarchy || !text.Enabled) continue;
            float designed = text.FontSize * scale, drawn = text.DrawnPixels(scale);
            if (drawn == 0f) continue;
            if (drawn < UiText.LegiblePixels || designed * MostGrowth < UiText.LegiblePixels)
                faults.Add($"{moment}: {Path(text.GameObject)} \"{Short(text.Text)}\" at {designed:0.#} px");
        }
    }

    private static string Short(string text) => text.Length > 24 ? text[..24] + "..." : text;

    private static string Path(GameObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
