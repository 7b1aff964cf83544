/*
 * Starts a headless game at each screen size and reads the UI rectangles back in pixels. One test
 * walks every canvas from its root with Collect and gathers the elements that leave the screen,
 * while the others check the menu buttons and a banner created for the occasion. Lengths taken
 * from ScreenFrame are in UI units, so they are multiplied by its Scale before being compared with
 * boxes.
 */
using System.Numerics;
using Spadework.Ads.Client;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup.Layout;
using Spadework.TestSupport;
using static Spadework.Tests.Layout.ScreenBoxes;

namespace Spadework.Tests.Layout;

/// <summary>The menu, every panel and the banner, laid out headless on screens of many shapes.</summary>
public class ScreenLayoutTests
{
    public static TheoryData<int, int> Screens => new()
    {
        { 1920, 1080 }, { 1600, 900 }, { 1280, 800 }, { 1280, 1024 }, { 1000, 700 }, { 600, 1000 }, { 400, 1020 },
        { 480, 854 }, { 400, 400 }, { 180, 320 }, { 2400, 300 }, { 300, 2400 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_element_of_the_menu_and_of_every_panel_lies_on_screen(int width, int height)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        var outside = new List<string>();
        // Collect does not ask whether an object is active, so closed panels are measured along
        // with the open menu. Faults are gathered rather than asserted one by one, which lets a
        // failure list several elements at once.
        foreach (var root in game.Host.Scene.Roots.Where(r => r.GetComponent<UiCanvas>() != null))
            Collect(root, width, height, outside);
        Assert.True(outside.Count == 0, $"At {width} x {height}: " + string.Join("; ", outside.Take(8)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_menu_buttons_stand_apart_below_the_banner_strip(int width, int height)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        var frame = new ScreenFrame(width, height);
        var parts = game.Scene.MenuParts;
        // The name travels with the box because the loops below use it both for messages and to
        // tell the buttons apart.
        var buttons = new[] { parts.Play, parts.Settings, parts.Statistics, parts.Promotion, parts.RateUs, parts.MoreGames, parts.Share, parts.Privacy, parts.Quit }
            .Select(b => (b.GameObject.Name, Box: UiBox(b.GameObject))).ToList();
        // The lower edge of the banner's strip in pixels: its top plus its height, both scaled.
        float strip = (frame.BannerTop + ScreenFrame.BannerHeight) * frame.Scale;
        foreach (var (name, box) in buttons)
        {
            Assert.True(box.Y >= strip - 0.5f, $"{name} at {box} reaches into the banner's strip (to {strip})");
            // A button is told from the others by name, so the nine names must differ for each
            // pair to be compared.
            foreach (var (other, otherBox) in buttons)
                if (name != other) Assert.False(Overlap(box, otherBox), $"{name} and {other} overlap");
        }
    }

    /// <summary>
    /// The flag says whether the banner fits beside the buttons in the bar's row, as on the two
    /// wide windows, or has to hang below the bar's edge, as on the two tall ones.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(600, 1000, false)]
    [InlineData(400, 1020, false)]
    public void The_banner_keeps_its_standard_size_scaled_like_the_UI_at_the_top_clear_of_the_bars_buttons(int width, int height, bool inTheBarsRow)
    {
        using var game = new GameFixture(5, screenWidth: width, screenHeight: height);
        using var http = new HttpClient();
        var banner = new DesktopAdClient(game.Engine, new Settings(), http).CreateBanner(TestAdUnits.Banner, AdSize.Banner, AdPosition.Top);
        // The step lets the scene take in the new banner before its box is read.
        game.Host.Step();
        var layer = game.Host.Scene.Roots.Last(r => r.Name == DesktopAdClient.BannerLayerName);
        var box = UiBox(layer.FindChild("Ad_Banner")!);
        float scale = new ScreenFrame(width, height).Scale;
        // The size follows the UI scale: at a scale of 1.5 the banner would measure 480 x 75 px.
        Assert.Equal(320f * scale, box.Width, 2);
        Assert.Equal(50f * scale, box.Height, 2);
        Assert.Equal(width / 2f, box.Center.X, 1);
        var bar = UiBox(game.Scene.GameUi.Panel.GetChild(0));
        // Equality checks both directions. On the tall windows a banner that did fit within the
        // bar's row would fail too.
        Assert.Equal(inTheBarsRow, box.Bottom <= bar.Bottom + 0.5f);
        foreach (var button in new[] { game.Scene.GameUi.Leave, game.Scene.GameUi.Restart, game.Scene.GameUi.Settings })
            Assert.False(Overlap(box, UiBox(button.GameObject)), $"the banner covers {button.GameObject.Name}");
        Assert.False(Overlap(box, UiBox(game.Scene.GameUi.Round.GameObject)), "the banner covers the round label");
        banner.Destroy();
    }

    /// <summary>Every element under a UI layer, except what scrolls inside a scroll view.</summary>
    private static void Collect(GameObject obj, int width, int height, List<string> outside)
    {
        var rect = obj.GetComponent<UiRect>();
        if (rect != null)
        {
            var box = rect.ScreenRect;
            // Elements without an area are skipped, since they cover nothing. The slack is 1 px
            // here, twice the usual.
            if (box.Width > 0 && box.Height > 0 && !Inside(box, width, height, slack: 1f)) outside.Add($"{Path(obj)} at {box}");
            // The scroll view's own box has been checked by now. Its content may reach past the
            // screen, so the walk stops here.
            if (obj.GetComponent<UiScrollView>() != null) return;
        }
        // Children are visited even when the object has no UiRect itself, so a plain grouping
        // object does not hide what is below it.
        for (int i = 0; i < obj.ChildCount; i++) Collect(obj.GetChild(i), width, height, outside);
    }

    private static string Path(GameObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
