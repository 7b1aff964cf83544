/*
 * Runs the catalogue uploader as a scene on a headless engine and checks its result, its log lines
 * and what reached the database. Upload loads the scene with a catalogue, a dependency checker, a
 * database client and settings, then drives the host until the uploader reports an UploadResult.
 * Tests script the fakes before calling Upload, because the whole run happens inside that call.
 * Two tests swap the fake database for the REST client on a loopback server, and the last one
 * exercises only the reading of catalogue files.
 */
using Spadework.Engine.Hosting;
using Spadework.Promo.Database;
using Spadework.Promo;
using Spadework.Services.Clients;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;
using Spadework;

namespace Spadework.Tests.Promo;

public sealed class FirebaseDataUploaderTests : IDisposable
{
    private const string TwoGamesJson =
        """{"adVersion":5,"velmoragames":[""" +
        """{"game_icon_url":"https://icons.test/duel.png","game_name":"Card Duel","game_playstore_url":"https://store.test/duel?id=1&x=2"},""" +
        """{"game_icon_url":"https://icons.test/harbor.png","game_name":"Rummy \"Harbor\"","game_playstore_url":"https://store.test/harbor"}]}""";

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly HeadlessHost _host = new();
    private readonly FakeDependencyChecker _dependencies = new();
    private readonly FakeRealtimeDatabaseClient _database = new();

    public void Dispose() => _host.Dispose();

    private static VelmoraGames TwoGames() => new()
    {
        adVersion = 5,
        velmoragames =
        [
            new() { game_icon_url = "https://icons.test/duel.png", game_name = "Card Duel", game_playstore_url = "https://store.test/duel?id=1&x=2" },
            new() { game_icon_url = "https://icons.test/harbor.png", game_name = "Rummy \"Harbor\"", game_playstore_url = "https://store.test/harbor" },
        ],
    };

    /// <summary>
    /// Without a database argument the shared fake is used. The settings built here hold only an
    /// address, so a test that needs a secret must put it into the client it passes in.
    /// </summary>
    private UploadResult Upload(VelmoraGames catalogue, IRealtimeDatabaseClient? database = null, string? optionsUrl = null,
        string settingsUrl = "https://db.test/settings")
    {
        var uploader = UploaderScene.Load(_host.Engine, catalogue, _dependencies, database ?? _database,
            new Settings { DatabaseUrl = settingsUrl }, optionsUrl);
        return UploaderScene.RunUntilDone(_host, uploader, Limit);
    }

    /// <summary>
    /// The root starts with unrelated content, which must be gone afterwards: the upload replaces
    /// the whole root and does not merge into it.
    /// </summary>
    [Fact]
    public void The_catalogue_replaces_the_root_as_exactly_its_compact_form()
    {
        _database.RootJson = """{"something":"old"}""";

        Assert.Equal(UploadResult.Succeeded, Upload(TwoGames()));

        var write = Assert.Single(_database.Writes);
        Assert.Equal(("https://db.test/settings", TwoGamesJson), write);
        Assert.Equal(TwoGamesJson, _database.RootJson);
        Assert.Contains("Success updating data", _host.Log.Lines);
        Assert.Equal("Uploader", _host.Engine.ActiveSceneName);
    }

    /// <summary>
    /// The list must come out as [] and not as null or a missing key.
    /// </summary>
    [Fact]
    public void An_empty_list_is_written_as_an_empty_array()
    {
        Assert.Equal(UploadResult.Succeeded, Upload(new VelmoraGames { adVersion = 1, velmoragames = [] }));
        Assert.Equal("""{"adVersion":1,"velmoragames":[]}""", Assert.Single(_database.Writes).Json);
    }

    /// <summary>
    /// The fake records the address in force at each write. No test sets that address on the fake,
    /// so the value seen here was put there by the uploader: the options address if there is one,
    /// otherwise the one from the settings.
    /// </summary>
    [Theory]
    [InlineData("https://db.test/options", "https://db.test/options")]
    [InlineData(null, "https://db.test/settings")]
    [InlineData("", "https://db.test/settings")]
    public void The_service_options_address_wins_over_the_setting(string? optionsUrl, string expected)
    {
        Assert.Equal(UploadResult.Succeeded, Upload(TwoGames(), optionsUrl: optionsUrl));
        Assert.Equal(expected, Assert.Single(_database.Writes).DatabaseUrl);
    }

    /// <summary>
    /// The fake's status stays unavailable after the fix attempt, so the uploader must stop after
    /// exactly one attempt, with the status at the end of its error line.
    /// </summary>
    [Fact]
    public void Dependencies_still_missing_after_the_fix_write_nothing()
    {
        _dependencies.Status = DependencyStatus.UnavailableMissing;

        Assert.Equal(UploadResult.DependenciesUnavailable, Upload(TwoGames()));

        Assert.Contains(_host.Log.Lines, l => l.StartsWith("ERROR: ", StringComparison.Ordinal) && l.EndsWith("UnavailableMissing", StringComparison.Ordinal));
        Assert.Equal(1, _dependencies.FixCount);
        Assert.Empty(_database.Writes);
        // The success and the error line of a write both end in these words, so this rules out
        // either.
        Assert.DoesNotContain(_host.Log.Lines, l => l.EndsWith("updating data", StringComparison.Ordinal));
    }

    [Fact]
    public void A_faulted_write_logs_the_error_line()
    {
        _database.WriteOutcome = ScriptedOutcome.Faulted;

        Assert.Equal(UploadResult.Failed, Upload(TwoGames()));

        Assert.Contains("Error updating data", _host.Log.Lines);
        Assert.DoesNotContain("Success updating data", _host.Log.Lines);
    }

    /// <summary>
    /// This secret has only letters and digits, so percent-encoding leaves it unchanged and it can
    /// be compared directly with the query.
    /// </summary>
    [Fact]
    public void Over_http_the_root_is_put_with_the_secret_as_auth_parameter_and_the_secret_is_never_logged()
    {
        using var server = LoopbackServer.Start(LoopbackServer.Text(200, "{}"));
        using var http = LoopbackServer.NewClient();
        const string secret = "upl0adS3cret";
        var settings = new Settings { DatabaseUrl = server.UriFor("/db").ToString(), DatabaseAuth = secret };
        var rest = new RestRealtimeDatabaseClient(settings, http, _host.Log);

        // The server's address is passed as settingsUrl too, because the uploader sets the address
        // on the client; with Upload's default the write would go to db.test instead of the
        // loopback server.
        Assert.Equal(UploadResult.Succeeded, Upload(TwoGames(), rest, settingsUrl: settings.DatabaseUrl!));

        var put = Assert.Single(server.Requests);
        Assert.Equal(("PUT", "/db/.json", "?auth=" + secret, TwoGamesJson), (put.Method, put.Path, put.Query, put.Body));
        Assert.StartsWith("application/json", put.ContentType);
        Assert.Contains("Success updating data", _host.Log.Lines);
        Assert.All(_host.Log.Lines, l => Assert.DoesNotContain(secret, l));
    }

    /// <summary>
    /// The 401 surfaces as a faulted write task, so it must end in the same result and log line as
    /// the scripted fault.
    /// </summary>
    [Fact]
    public void A_refused_write_over_http_logs_the_error_line()
    {
        using var server = LoopbackServer.Start(LoopbackServer.Status(401));
        using var http = LoopbackServer.NewClient();
        var settings = new Settings { DatabaseUrl = server.UriFor("/db").ToString(), DatabaseAuth = "wrong" };

        Assert.Equal(UploadResult.Failed, Upload(TwoGames(), new RestRealtimeDatabaseClient(settings, http, _host.Log), settingsUrl: settings.DatabaseUrl!));

        Assert.Contains("Error updating data", _host.Log.Lines);
    }

    [Fact]
    public void A_catalogue_file_is_read_in_the_catalogues_own_form_and_a_bad_one_is_refused_clearly()
    {
        // The random part of the name keeps parallel or repeated runs out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "spadework-uploader-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string good = Path.Combine(folder, "good.json");
            // The slice runs from the first '[' up to, but not including, the last character,
            // which drops the outer closing brace and leaves just the array. The wrapper adds line
            // breaks, spaces and an unknown "extra" key; none of them may survive when the
            // catalogue is written out again.
            File.WriteAllText(good, "{\n  \"adVersion\": 5, \"extra\": true,\n  \"velmoragames\": " + TwoGamesJson[TwoGamesJson.IndexOf('[')..^1] + "\n}");
            Assert.Equal(TwoGamesJson, CatalogueJson.ToJson(UploaderScene.ReadCatalogue(good)));

            // This file ends inside the array, while missing.json is only named and not created.
            // Both must fail with the same exception type but different messages.
            string broken = Path.Combine(folder, "broken.json");
            File.WriteAllText(broken, "{\"adVersion\": 5, \"velmoragames\": [");
            string missing = Path.Combine(folder, "missing.json");

            Assert.StartsWith("Catalogue file not found: ", Assert.Throws<CatalogueFileException>(() => UploaderScene.ReadCatalogue(missing)).Message);
            Assert.StartsWith($"Catalogue file {broken} is not a catalogue: ", Assert.Throws<CatalogueFileException>(() => UploaderScene.ReadCatalogue(broken)).Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
