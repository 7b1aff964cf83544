/*
 * Tests how the promotion catalogue is chosen, stored and shown. The manager is told a remote
 * version: a readable cache at least that new fills the panel, otherwise the database is read, its
 * catalogue is cached and the icons are requested, while the panel stays empty until a later run.
 * PromoFixture supplies the scripted database, images, log and data folder, and must be set up
 * before InitializeAmbrelGames is called. Most of the work is spread over host steps, so the tests
 * step until a log line or file appears and then check the order of the log.
 */
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Spadework.Engine.Ui;
using Spadework.Promo;
using Spadework.Services.Clients;
using Spadework.TestSupport;

namespace Spadework.Tests.Promo;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// Written in the same compact form and member order as the mapper's output, so tests can
    /// compare it with the cache file as text. The doubled and trailing spaces in the last name are
    /// deliberate data: names must reach the panel unchanged.
    /// </summary>
    private const string ThreeGames =
        """{"adVersion":3,"velmoragames":[""" +
        """{"game_icon_url":"https://icons.test/duel.png","game_name":"Card Duel","game_playstore_url":"https://store.test/duel"},""" +
        """{"game_icon_url":"https://icons.test/harbor.png","game_name":"Rummy Harbor","game_playstore_url":"https://store.test/harbor"},""" +
        """{"game_icon_url":"https://icons.test/lane.png","game_name":"Domino  Lane ","game_playstore_url":"https://store.test/lane"}]}""";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so log lines, cache files and
    /// read counts start fresh and Dispose runs after each case.
    /// </summary>
    private readonly PromoFixture _promo = new();

    public void Dispose() => _promo.Dispose();

    /// <summary>
    /// Replaces the exact text of the version member, so it depends on the constant above holding
    /// version 3 without spaces.
    /// </summary>
    private static string Catalogue(long version) => ThreeGames.Replace("\"adVersion\":3", $"\"adVersion\":{version}");

    /// <summary>
    /// The cases cover an equal version, a newer cache, and a remote version of 0, which any of
    /// these caches satisfies.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void A_cache_at_least_as_new_as_the_remote_version_fills_the_panel_without_reading_the_database(long cached, long remote)
    {
        _promo.WriteCache(Catalogue(cached));
        string path = _promo.PathInData(PromoFixture.CacheFile);

        _promo.Manager.InitializeAmbrelGames(remote);
        _promo.Host.Steps(3);

        // The file is read twice, once to compare versions and once to fill the panel, so the
        // first two lines come up again.
        string[] expected =
        [
            "======CONVERTING JSON STRING INTO OBJECT====", "AssetPath:" + path, "Load from local",
            "======CONVERTING JSON STRING INTO OBJECT====", "AssetPath:" + path, "Main scene loaded",
        ];
        // Other log lines are filtered out first. What remains must match in order and in number,
        // so a third read of the file would fail.
        Assert.Equal(expected, _promo.Log.Lines.Where(expected.Contains).ToArray());
        Assert.Equal(0, _promo.Database.ReadCount);
        Assert.Equal(["Card Duel", "Rummy Harbor", "Domino  Lane "], _promo.Items.Select(i => i.Name));
        Assert.True(_promo.Manager.isGamePromoReady);
        Assert.True(_promo.PromotionButton.GameObject.ActiveSelf);
        // This stays null because the property is set only by the database path, which must not
        // have run.
        Assert.Null(_promo.Manager.LastCatalogueFromDatabase);
    }

    [Theory]
    [InlineData(true, "Load from server, data version mismatch")]
    [InlineData(false, "Load from server, local data not found")]
    public void An_older_or_missing_cache_reads_the_database_caches_it_and_downloads_the_icons(bool olderCache, string reason)
    {
        // Version 2 is older than the 3 passed below. Without this line there is no cache at all,
        // and both cases must end in the same download with a different reason logged.
        if (olderCache) _promo.WriteCache(Catalogue(2));
        _promo.Database.RootJson = Catalogue(3);
        _promo.Images.Hold = true;

        _promo.Manager.InitializeAmbrelGames(3);
        // The database answer arrives over later steps, so the log is checked only after its
        // success line has appeared.
        _promo.StepUntilLogged("Success");

        var lines = _promo.Log.Lines;
        Assert.Contains(reason, lines);
        int success = lines.ToList().IndexOf("Success" + Catalogue(3));
        Assert.True(success >= 0, "the raw JSON follows \"Success\"");
        // Taking exactly the five lines after the success line proves that the catalogue is saved
        // before the first icon is requested, and that nothing else is logged in between.
        Assert.Equal(
            ["======SAVING JSON FILE WITH JSON STRING====", "AssetPath:" + _promo.PathInData(PromoFixture.CacheFile),
             "Downloading from the web and cache it", "Downloading from the web and cache it", "Downloading from the web and cache it"],
            lines.Skip(success + 1).Take(5));
        Assert.Equal(Catalogue(3), _promo.ReadCache());
        // One request for each game, in the order of the catalogue.
        Assert.Equal(["https://icons.test/duel.png", "https://icons.test/harbor.png", "https://icons.test/lane.png"], _promo.Images.Requests);
        Assert.Equal(3, _promo.Manager.LastCatalogueFromDatabase!.adVersion);

        // The database path neither fills the panel nor shows the button in this run.
        Assert.Empty(_promo.Items);
        Assert.False(_promo.Manager.isGamePromoReady);
        Assert.False(_promo.PromotionButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_cache_another_process_holds_is_waited_for_and_read_not_taken_for_unreadable()
    {
        _promo.WriteCache(Catalogue(3));
        // The call is made while the file is still held. The cached version equals the remote one,
        // so once the file can be read the local path must be taken.
        using (HeldFile.For(_promo.PathInData(PromoFixture.CacheFile), 0.8))
            _promo.Manager.InitializeAmbrelGames(3);
        _promo.Host.Steps(3);

        Assert.Contains("Load from local", _promo.Log.Lines);
        // A file in use must not be reported as damaged, because that would send the manager to
        // the database for no reason.
        Assert.DoesNotContain(_promo.Log.Lines, l => l.StartsWith("Cache file velmoragames.json is unreadable", StringComparison.Ordinal));
        Assert.Equal(0, _promo.Database.ReadCount);
        Assert.Equal(3, _promo.Items.Count);
    }

    [Fact]
    public void The_cache_file_is_the_mappers_compact_form_of_the_database_catalogue()
    {
        // The root has extra members, loose spacing and another member order, none of which may
        // survive in the cache.
        _promo.Database.RootJson = """
            { "velmoragames": [ { "game_name": "Card Duel", "rating": 5, "game_playstore_url": "https://store.test/duel",
                                  "game_icon_url": "https://icons.test/duel.png" } ],
              "publisher": "someone", "adVersion": 4 }
            """;

        _promo.Manager.InitializeAmbrelGames(4);
        _promo.StepUntilLogged("======SAVING JSON FILE");

        // Rating and publisher are dropped and the version comes first, because the text is
        // written from the mapped object and not copied from the database.
        Assert.Equal(
            """{"adVersion":4,"velmoragames":[{"game_icon_url":"https://icons.test/duel.png","game_name":"Card Duel","game_playstore_url":"https://store.test/duel"}]}""",
            _promo.ReadCache());
    }

    /// <summary>
    /// The remote version says 3 but the database holds 2, so the stored cache is always too old: 2
    /// &lt; 3 sends each run back to the database.
    /// </summary>
    [Fact]
    public void A_catalogue_the_database_gave_with_version_2_is_read_again_on_every_run_that_is_told_3()
    {
        _promo.Database.RootJson = Catalogue(2);
        for (int run = 1; run <= 2; run++)
        {
            _promo.Log.Clear();
            _promo.Manager.InitializeAmbrelGames(3);
            _promo.StepUntilLogged("Success");
            // The first run finds no file, the second finds the one the first run saved, so the
            // logged reason changes.
            Assert.Contains(run == 1 ? "Load from server, local data not found" : "Load from server, data version mismatch", _promo.Log.Lines);
            // The counter is not reset between runs, so it equals the run number when each run
            // reads once.
            Assert.Equal(run, _promo.Database.ReadCount);
            Assert.Equal(Catalogue(2), _promo.ReadCache());
        }
        Assert.Empty(_promo.Items);
    }

    /// <summary>
    /// Covers plain text, JSON cut off midway, a valid JSON null, a version of the wrong type and
    /// an empty file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"adVersion":5,"velmoragames":[{"game_name":""")]
    [InlineData("null")]
    [InlineData("""{"adVersion":"five"}""")]
    [InlineData("")]
    public void An_unreadable_cache_counts_as_absent_and_the_database_path_runs(string damaged)
    {
        _promo.WriteCache(damaged);
        _promo.Database.RootJson = Catalogue(1);

        // A remote version of 0 is met by a readable cache of version 0 or more, so age cannot be
        // the reason for reading the database here.
        _promo.Manager.InitializeAmbrelGames(0);
        _promo.StepUntilLogged("Success");

        Assert.Contains(_promo.Log.Lines, l => l.StartsWith("Cache file velmoragames.json is unreadable, loading from the server: ", StringComparison.Ordinal));
        Assert.DoesNotContain("Load from local", _promo.Log.Lines);
        Assert.Equal(1, _promo.Database.ReadCount);
        Assert.Equal(Catalogue(1), _promo.ReadCache());
    }

    [Fact]
    public void With_the_promotion_switched_on_an_unreadable_cache_still_lets_the_ads_step_run_after_it()
    {
        // Needs a fixture of its own, because the remote values and the damaged cache must be in
        // place before the game starts and reads them.
        using var promo = new PromoFixture(beforeStart: p =>
        {
            p.Remote.RemoteValues["velmoragames_status"] = 1L;
            p.Remote.RemoteValues["velmoragames_version"] = 2L;
            p.Remote.RemoteValues["ads_status"] = 1L;
            p.WriteCache("{\"adVersion\":");
            p.Database.RootJson = Catalogue(2);
        });

        // The two waits cover the end of both chains, the ads step and the database read, before
        // the log is examined.
        promo.StepUntilLogged("Ad show status = TRUE");
        promo.StepUntilLogged("Success");

        var lines = promo.Log.Lines.ToList();
        int promotion = lines.IndexOf("Ambrel status = TRUE");
        int unreadable = lines.FindIndex(l => l.StartsWith("Cache file velmoragames.json is unreadable", StringComparison.Ordinal));
        int ads = lines.FindIndex(l => l.StartsWith("Ad show status = TRUE", StringComparison.Ordinal));
        // Checking the first index is enough to catch missing lines: a line that was not found has
        // index -1 and breaks the ascending order.
        Assert.True(promotion >= 0 && promotion < unreadable && unreadable < ads, string.Join("\n", lines));
        Assert.Equal(Catalogue(2), promo.ReadCache());
    }

    [Fact]
    public void A_failed_database_read_logs_an_error_and_saves_and_downloads_nothing()
    {
        // The failure is scripted before the manager starts, as the read begins with the call
        // below.
        _promo.Database.ReadOutcome = ScriptedOutcome.Faulted;

        _promo.Manager.InitializeAmbrelGames(1);
        _promo.StepUntilLogged("Error");

        Assert.Contains("Error reading the promotion catalogue: Database read failed: scripted failure", _promo.Log.Lines);
        // Nothing may be written on failure, so that the next run finds no cache and tries the
        // database again.
        Assert.False(File.Exists(_promo.PathInData(PromoFixture.CacheFile)));
        Assert.Empty(_promo.Images.Requests);
        Assert.Null(_promo.Manager.LastCatalogueFromDatabase);
    }

    [Fact]
    public void A_database_root_that_holds_nothing_ends_the_path_quietly()
    {
        _promo.Database.RootJson = null;

        _promo.Manager.InitializeAmbrelGames(1);
        // A fixed number of steps is used because this path logs neither success nor an error that
        // could be waited for.
        _promo.Host.Steps(5);

        Assert.Equal(1, _promo.Database.ReadCount);
        Assert.DoesNotContain(_promo.Log.Lines, l => l.StartsWith("Success", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
        Assert.False(File.Exists(_promo.PathInData(PromoFixture.CacheFile)));
    }

    /// <summary>
    /// Runs the chain twice: first from the database to the cache and the icon, then from that
    /// cache to the panel. The entries are a null, an empty object, a game without an icon address
    /// and one with a name and an icon.
    /// </summary>
    [Fact]
    public void Games_with_missing_members_or_no_list_never_break_the_chain()
    {
        _promo.Database.RootJson = """
            {"adVersion":2,"velmoragames":[null,{},{"game_name":"Card Duel"},{"game_name":"Rummy Harbor","game_icon_url":"https://icons.test/harbor.png"}]}
            """;
        _promo.Images.Serve("https://icons.test/harbor.png", ImageCodec.CreateSolid(64, 64, new Color(0.2f, 0.5f, 0.9f, 1f)));

        _promo.Manager.InitializeAmbrelGames(2);
        // Waits for the icon's file itself, whose name is the game's name without its space.
        _promo.StepUntil(() => File.Exists(_promo.PathInData("RummyHarbor.png")));
        _promo.WaitForIcons();

        // Of the four entries only the last has an icon address, so there is one request.
        Assert.Equal(["https://icons.test/harbor.png"], _promo.Images.Requests);
        Assert.Contains("No icon address for CardDuel.png, skip download", _promo.Log.Lines);

        // The next run fills the panel from that cache: a nameless game gets an empty name and opens nothing.
        _promo.Log.Clear();
        _promo.Manager.InitializeAmbrelGames(2);
        _promo.WaitForIcons();
        var items = _promo.Items;
        // Four entries give three items: the null is left out, while the empty object stays with
        // an empty name.
        Assert.Equal(["", "Card Duel", "Rummy Harbor"], items.Select(i => i.Name));
        Assert.NotNull(items[2].Icon);
        Assert.Null(items[1].Icon);
        _promo.Manager.ShowAmbrelGames();
        // The click is still handled and logged with nothing after the prefix, but without a store
        // address no page is opened.
        Assert.True(items[0].Button.GetComponent<UiButton>()!.Click());
        Assert.Empty(_promo.Host.UrlOpener.Opened);
        Assert.Contains("LOG_EVENT = Velmora_", _promo.Log.Lines);
        Assert.True(_promo.Manager.isGamePromoReady);

        // A catalogue without a list is an empty one.
        _promo.WriteCache("""{"adVersion":9}""");
        _promo.Manager.InitializeAmbrelGames(2);
        // Version 9 is newer than 2, so the cache is used. Its empty list adds nothing, and the
        // three items of the run before remain.
        Assert.Equal(3, _promo.Items.Count);
    }
}
