/*
 * Runs the promotion manager with the REST database client and the HTTP image loader, both pointed
 * at one loopback server. Serve prepares the answers and has to come before InitializeAmbrelGames,
 * which starts the requests. Both tests then work in two runs: the first downloads the catalogue
 * and icons into the data folder, the second fills the panel from what was cached. Between the
 * runs the tests inspect the files, and after the second the panel items.
 */
using System.Text;
using Spadework.TestSupport;
using Spadework;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Spadework.Engine.Json;
using Spadework.Engine.Ui;
using Spadework.Promo;
using Spadework.Promo.Database;

namespace Spadework.Tests.Promo;

/// <summary>
/// A catalogue is outside input: read through the real database client and image loader from a loopback
/// server, a hostile one must not reach outside the data folder, open other kinds of address or cache non-images.
/// </summary>
public sealed class HostileCatalogueTests : IDisposable
{
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly HttpClient _http = LoopbackServer.NewClient();
    private readonly PromoFixture _promo;

    public HostileCatalogueTests()
    {
        // The factories use _server and _http, which are ready by now because field initializers
        // run before the constructor body.
        _promo = new PromoFixture(
            createLoader: engine => new HttpImageLoader(engine, _http) { SafetyTimeout = TimeSpan.FromSeconds(5) },
            createDatabase: engine => new RestRealtimeDatabaseClient(
                new Settings { DatabaseUrl = _server.UriFor("/db").ToString() }, _http, engine.Log));
    }

    /// <summary>
    /// The promo fixture goes first, since its loader and database client still use the server and
    /// the HTTP client.
    /// </summary>
    public void Dispose()
    {
        _promo.Dispose();
        _server.Dispose();
        _http.Dispose();
    }

    private static VelmoraGame Game(string name, string icon, string page) =>
        new() { game_name = name, game_icon_url = icon, game_playstore_url = page };

    /// <summary>
    /// The catalogue is turned into JSON once, here, so later changes to the object are not served.
    /// The huge icon is a real PNG padded with zeros to 3 MiB and sent chunked: it begins like a
    /// good image and gives no length in advance. The broken one is plain text labelled image/png,
    /// so neither the label nor the address gives it away.
    /// </summary>
    private void Serve(VelmoraGames catalogue)
    {
        string json = CatalogueJson.ToJson(catalogue);
        byte[] icon = ImageCodec.EncodePng(ImageCodec.CreateSolid(10, 10, new Color(0f, 0.6f, 0.3f, 1f)));
        byte[] huge = new byte[3 * 1024 * 1024];
        icon.CopyTo(huge, 0);
        _server.Handler = (request, response, stop) => request.Path switch
        {
            "/db/.json" => LoopbackServer.Text(200, json)(request, response, stop),
            "/icons/ok.png" => LoopbackServer.Bytes(200, icon, "image/png", chunked: false)(request, response, stop),
            "/icons/huge.png" => LoopbackServer.Bytes(200, huge, "image/png", chunked: true)(request, response, stop),
            "/icons/broken.png" => LoopbackServer.Bytes(200, Encoding.UTF8.GetBytes("GIF89a? no."), "image/png", chunked: false)(request, response, stop),
            _ => LoopbackServer.Status(404)(request, response, stop),
        };
    }

    /// <summary>
    /// The first six games pair an odd name with a good icon, the last three a harmless name with a
    /// bad icon. Later checks split the panel at that position, so keep the order when adding rows.
    /// </summary>
    [Fact]
    public void Traversal_names_hostile_pages_and_bad_icons_change_nothing_outside_the_data_folder()
    {
        string ok = _server.UriFor("/icons/ok.png").ToString();
        var catalogue = new VelmoraGames
        {
            adVersion = 6,
            velmoragames =
            [
                Game("../../escape", ok, "javascript:alert(1)"),
                Game("..\\..\\windows", ok, "file:///etc/passwd"),
                Game("C:drive", ok, "ftp://127.0.0.1/page"),
                Game("/abs/olute", ok, "http:/broken"),
                Game("ctl\u0001\nname", ok, "https://store.test/fine"),
                Game("..", ok, " https://store.test/padded"),
                Game("Huge Icon", _server.UriFor("/icons/huge.png").ToString(), "https://store.test/huge"),
                Game("Broken Icon", _server.UriFor("/icons/broken.png").ToString(), "https://store.test/broken"),
                Game("Local Icon", "file:///etc/hostname", "https://store.test/local"),
            ],
        };
        Serve(catalogue);

        _promo.Manager.InitializeAmbrelGames(6);
        // Waits for one "Null callback" line for each of the three bad icons, and for the loader's
        // runner object to leave the scene. Looking at the folder earlier could miss a file still
        // to be written.
        _promo.StepUntil(() => _promo.Log.Count("Null callback") == 3
            && _promo.Engine.Scene.Roots.All(r => r.Name != HttpImageLoader.RunnerName));
        _promo.WaitForIcons();

        // Only the data folder exists in the sandbox, and it holds only plain files.
        var everything = Directory.GetFileSystemEntries(_promo.Sandbox, "*", SearchOption.AllDirectories)
            .Where(p => !_promo.DataDirectory.StartsWith(p, StringComparison.Ordinal)).ToArray();
        // The filter above drops the data folder and the folders leading to it, as their paths are
        // prefixes of its path. Whatever remains must lie directly inside the data folder.
        Assert.All(everything, p => Assert.Equal(_promo.DataDirectory, Path.GetDirectoryName(p)));
        Assert.Empty(Directory.GetDirectories(_promo.DataDirectory));
        // Hostile names map to plain names; the three bad icons wrote nothing (the preferences, the cache's lock are the game's own).
        var files = everything.Select(p => Path.GetFileName(p)).Where(f => !f.StartsWith("preferences.json", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        // Colons, slashes and control characters each become an underscore, so "C:drive" gives
        // "C_drive.png" and the two control characters in "ctl" give two. The name ".." turns into
        // "...png", an ordinary file once the extension is added. Ordinal sorting keeps the order
        // the same under every culture.
        Assert.Equal(
            ["...png", "C_drive.png", "____escape.png", "____windows.png", "_abs_olute.png", "ctl__name.png", "velmoragames.json", "velmoragames.json.lock"],
            files);
        Assert.Contains(_promo.Log.Lines, l => l.StartsWith("Image download refused, only http and https addresses are loaded", StringComparison.Ordinal));

        // The next run lists every game, with the icons it cached, and opens only the http and https page.
        _promo.Manager.InitializeAmbrelGames(6);
        _promo.WaitForIcons();
        _promo.Manager.ShowAmbrelGames();
        var items = _promo.Items;
        // The panel keeps the names exactly as the catalogue has them; only the file names are
        // altered.
        Assert.Equal(catalogue.velmoragames.Select(g => g.game_name), items.Select(i => i.Name));
        // Ten pixels is the width of the icon drawn in Serve, so this shows that the served image
        // came back from the cache.
        Assert.All(items.Take(6), i => Assert.Equal(10, i.Icon?.Width));
        Assert.All(items.Skip(6), i => Assert.Null(i.Icon));
        // Click must return true for refused pages as well: the address is judged when it is
        // opened, not by disabling the button.
        foreach (var item in items) Assert.True(item.Button.GetComponent<UiButton>()!.Click());
        Assert.Equal(
            ["https://store.test/fine", "https://store.test/huge", "https://store.test/broken", "https://store.test/local"],
            _promo.Host.UrlOpener.Opened);
        // The five are the javascript, file and ftp pages, "http:/broken" with its single slash,
        // and the https address with a leading space. With the four opened above they account for
        // all nine games.
        Assert.Equal(5, _promo.Host.UrlOpener.Refused.Count);
    }

    [Fact]
    public void The_database_read_over_http_feeds_the_cache_and_the_next_run_fills_the_panel()
    {
        Serve(new VelmoraGames
        {
            adVersion = 2,
            velmoragames = [Game("Card Duel", _server.UriFor("/icons/ok.png").ToString(), "https://store.test/duel")],
        });

        _promo.Manager.InitializeAmbrelGames(2);
        // The space in "Card Duel" is dropped in the file name, so waiting for "Card Duel.png"
        // would not end.
        _promo.StepUntil(() => File.Exists(_promo.PathInData("CardDuel.png")));
        _promo.WaitForIcons();

        Assert.Equal(
            $$"""{"adVersion":2,"velmoragames":[{"game_icon_url":"{{_server.UriFor("/icons/ok.png")}}","game_name":"Card Duel","game_playstore_url":"https://store.test/duel"}]}""",
            _promo.ReadCache());
        Assert.Contains(_server.Requests, r => r.Method == "GET" && r.Path == "/db/.json");

        // Clearing the log ensures that the line checked next comes from the second run. It is
        // checked without stepping the engine, so the cache must be chosen within the call itself.
        _promo.Log.Clear();
        _promo.Manager.InitializeAmbrelGames(2);
        Assert.Contains("Load from local", _promo.Log.Lines);
        _promo.WaitForIcons();
        Assert.Equal(10, Assert.Single(_promo.Items).Icon?.Width);
        Assert.True(_promo.PromotionButton.GameObject.ActiveSelf);
    }
}
