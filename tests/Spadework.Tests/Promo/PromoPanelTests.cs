/*
 * Checks how the promo manager turns a catalogue into panel items, and what those items do when
 * clicked. Tests either hand a catalogue object to PrepareInGamePromoUI, or go through stored JSON
 * with InitializeAmbrelGames or LoadDataFromLocalVersion. Results are read from the fixture: its
 * items, its log, its data folder and the addresses its URL opener received. Names keep their
 * spaces on screen but lose them in icon files and event names, a rule that several tests rest on.
 * Icons come in over later frames, so WaitForIcons must run before an item's icon is checked.
 */
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Spadework.Engine.Ui;
using Spadework.Promo;
using Spadework.TestSupport;

namespace Spadework.Tests.Promo;

public sealed class PromoPanelTests : IDisposable
{
    private static readonly Color Blue = new(0.1f, 0.3f, 0.9f, 1f);
    /// <summary>
    /// A new fixture for each test, since xUnit creates the class anew; items, log and opened
    /// addresses therefore start empty.
    /// </summary>
    private readonly PromoFixture _promo = new();

    public void Dispose() => _promo.Dispose();

    private static VelmoraGames Catalogue(params (string Name, string Page)[] games) => new()
    {
        adVersion = 1,
        velmoragames = games.Select(g => new VelmoraGame
        {
            game_name = g.Name,
            game_playstore_url = g.Page,
            game_icon_url = "https://icons.test/" + g.Name.Replace(" ", "") + ".png",
        }).ToList(),
    };

    [Fact]
    public void Three_games_fill_three_items_in_order_with_their_names_and_cached_icons()
    {
        // The two icons differ in size, so an icon placed in the wrong item would be noticed.
        // Rummy Harbor gets no file on purpose.
        _promo.WriteIcon("CardDuel.png", 40, 30, Blue);
        _promo.WriteIcon("DominoLane.png", 20, 20, Blue);

        _promo.Manager.PrepareInGamePromoUI(Catalogue(
            ("Card Duel", "https://store.test/duel"), ("Rummy Harbor", "https://store.test/harbor"), (" Domino  Lane", "https://store.test/lane")));
        _promo.WaitForIcons();

        var items = _promo.Items;
        Assert.Equal(["Card Duel", "Rummy Harbor", " Domino  Lane"], items.Select(i => i.Name));
        Assert.Equal((40, 30), (items[0].Icon!.Width, items[0].Icon!.Height));
        Assert.Null(items[1].Icon);
        Assert.Equal((20, 20), (items[2].Icon!.Width, items[2].Icon!.Height));
        // Two lines for three games: the one without a cached file does not log a load from the
        // device.
        Assert.Equal(2, _promo.Log.Count("Loading from the device"));
        Assert.All(_promo.Content.Children, c => Assert.True(c.ActiveSelf));
        Assert.True(_promo.Manager.isGamePromoReady);
        Assert.True(_promo.PromotionButton.GameObject.ActiveSelf);

        // Each item's button carries its own game: the compact name's event and the store page.
        _promo.Manager.ShowAmbrelGames();
        // Calls the button component directly, whose result says whether the click was accepted.
        // The panel was opened just before.
        foreach (var item in items) Assert.True(item.Button.GetComponent<UiButton>()!.Click());
        // The order of the events follows the order of the items, and both leading and double
        // spaces are gone: " Domino  Lane" becomes DominoLane.
        Assert.Equal(["LOG_EVENT = Velmora_CardDuel", "LOG_EVENT = Velmora_RummyHarbor", "LOG_EVENT = Velmora_DominoLane"],
            _promo.Log.Lines.Where(l => l.StartsWith("LOG_EVENT = Velmora_", StringComparison.Ordinal)));
        Assert.Equal(["https://store.test/duel", "https://store.test/harbor", "https://store.test/lane"], _promo.Host.UrlOpener.Opened);
    }

    [Fact]
    public void Tapping_an_item_sends_its_event_and_opens_its_store_page()
    {
        _promo.Manager.PrepareInGamePromoUI(Catalogue(("Card Duel", "https://store.test/duel"), ("Rummy Harbor", "https://store.test/harbor")));
        // Clicks through the host, on the game objects, where the test above calls the button
        // component itself. The panel has to be opened this way before an item in it is clicked.
        _promo.Host.Click(_promo.PromotionButton);
        Assert.True(_promo.Manager.gamePromoPanel.ActiveSelf);

        // The second item is used, so a handler that was bound to the first or last game of a
        // longer list would not go unnoticed as easily as with a single game.
        _promo.Host.Click(_promo.Items[1].Button.GameObject);

        Assert.Contains("LOG_EVENT = Velmora_RummyHarbor", _promo.Log.Lines);
        Assert.Equal(["https://store.test/harbor"], _promo.Host.UrlOpener.Opened);

        // The path has to match the panel's object names; after a rename Find no longer reaches
        // the button.
        _promo.Host.Click(_promo.Engine.Scene.Find("Canvas_Promo/Panel_GamePromo/Panel_GamePromoChild/Button_Close")!);
        Assert.False(_promo.Manager.gamePromoPanel.ActiveSelf);
    }

    [Fact]
    public void Names_that_differ_only_in_spaces_share_one_icon_file_and_one_event()
    {
        // Only the first game's address is served. The second game names other.png, and a request
        // for it would show up in Requests below.
        _promo.Images.Serve("https://icons.test/CardDuel.png", ImageCodec.CreateSolid(8, 8, Blue));
        _promo.Database.RootJson = """
            {"adVersion":1,"velmoragames":[
              {"game_icon_url":"https://icons.test/CardDuel.png","game_name":"Card Duel","game_playstore_url":"https://store.test/a"},
              {"game_icon_url":"https://icons.test/other.png","game_name":" CardDu el","game_playstore_url":"https://store.test/b"}]}
            """;
        _promo.Manager.InitializeAmbrelGames(1);
        // Waits for the shared file itself, because the second half of the test needs it on disk
        // when the panel is filled.
        _promo.StepUntil(() => File.Exists(_promo.PathInData("CardDuel.png")));
        _promo.WaitForIcons();
        // Both games are on their way before the file exists: each says so, and they share the one download.
        Assert.Equal(2, _promo.Log.Count("Downloading from the web and cache it"));
        Assert.Equal(["https://icons.test/CardDuel.png"], _promo.Images.Requests);

        // Fills the panel from the stored catalogue, so both items now read the one CardDuel.png.
        _promo.Manager.LoadDataFromLocalVersion();
        _promo.WaitForIcons();
        _promo.Manager.ShowAmbrelGames();
        var items = _promo.Items;
        Assert.Equal(["Card Duel", " CardDu el"], items.Select(i => i.Name));
        Assert.All(items, i => Assert.Equal((8, 8), (i.Icon!.Width, i.Icon.Height)));
        foreach (var item in items) Assert.True(item.Button.GetComponent<UiButton>()!.Click());
        // Both names shrink to CardDuel, so the events are identical while the store pages stay
        // separate.
        Assert.Equal(2, _promo.Log.Count("LOG_EVENT = Velmora_CardDuel"));
        Assert.Equal(["https://store.test/a", "https://store.test/b"], _promo.Host.UrlOpener.Opened);
    }

    [Fact]
    public void An_icon_downloaded_at_512_keeps_its_size_in_the_file_and_in_the_item()
    {
        _promo.Images.Serve("https://icons.test/big.png", ImageCodec.CreateSolid(512, 512, Blue));
        _promo.Database.RootJson = """{"adVersion":1,"velmoragames":[{"game_icon_url":"https://icons.test/big.png","game_name":"Big Icon","game_playstore_url":"https://store.test/big"}]}""";

        _promo.Manager.InitializeAmbrelGames(1);
        _promo.StepUntil(() => File.Exists(_promo.PathInData("BigIcon.png")));

        // Decoded from disk independently of the panel, to serve as the reference for the item's
        // texture.
        var fromFile = ImageCodec.Decode(File.ReadAllBytes(_promo.PathInData("BigIcon.png")))!;
        Assert.Equal((512, 512), (fromFile.Width, fromFile.Height));
        _promo.Manager.LoadDataFromLocalVersion();
        _promo.WaitForIcons();
        var icon = Assert.Single(_promo.Items).Icon!;
        Assert.Equal((512, 512), (icon.Width, icon.Height));
        // Equal sizes would not rule out altered pixels, so the contents are compared as well.
        Assert.Equal(fromFile.Pixels, icon.Pixels);
    }

    [Fact]
    public void An_empty_list_marks_the_panel_ready_and_shows_the_button_in_the_main_scene()
    {
        // No scene is loaded first: the fixture already starts in the main scene, which the log
        // line below confirms.
        _promo.Manager.PrepareInGamePromoUI(new VelmoraGames { adVersion = 1, velmoragames = [] });

        Assert.Empty(_promo.Items);
        Assert.True(_promo.Manager.isGamePromoReady);
        Assert.Contains("Main scene loaded", _promo.Log.Lines);
        Assert.True(_promo.PromotionButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Outside_the_main_scene_the_panel_is_marked_ready_but_the_button_stays_hidden()
    {
        // Leaves the main scene before the panel is filled, because the decision about the button
        // is taken during PrepareInGamePromoUI.
        _promo.Engine.LoadScene("Other", _ => { });
        _promo.Manager.PrepareInGamePromoUI(new VelmoraGames());

        Assert.True(_promo.Manager.isGamePromoReady);
        Assert.DoesNotContain("Main scene loaded", _promo.Log.Lines);
        Assert.False(_promo.PromotionButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Filling_the_panel_twice_lists_every_game_twice()
    {
        // Puts the JSON where LoadDataFromLocalVersion reads it, so no database or download takes
        // part. The games have only a name, which is enough to make an item.
        _promo.WriteCache("""{"adVersion":1,"velmoragames":[{"game_name":"A b"},{"game_name":"C"}]}""");

        _promo.Manager.LoadDataFromLocalVersion();
        _promo.Manager.LoadDataFromLocalVersion();

        // Filling appends to the items already there and does not clear them, so the second pass
        // follows the first in the same order.
        Assert.Equal(["A b", "C", "A b", "C"], _promo.Items.Select(i => i.Name));
    }
}
