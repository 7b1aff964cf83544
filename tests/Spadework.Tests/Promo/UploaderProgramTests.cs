/*
 * Runs Uploader.dll as a separate process and judges it by its exit code, its printed text and the
 * requests that reach a loopback server. Both tests go through Upload, which writes the catalogue
 * to a file and points the program at the server through environment variables. One varies the
 * catalogue while the server accepts everything; the other keeps a good catalogue and varies the
 * redirect it is answered with.
 */
using Spadework.TestSupport;

namespace Spadework.Tests.Promo;

/// <summary>
/// The uploader program as a maintainer runs it, against a loopback database: catalogues it must refuse,
/// and answers that must not pass for a write.
/// </summary>
public sealed class UploaderProgramTests : IDisposable
{
    /// <summary>
    /// Spliced into both input and expected output. The body is compared as exact text, so member
    /// order and the lack of spaces matter.
    /// </summary>
    private const string Games = """[{"game_icon_url":"https://i.test/a.png","game_name":"Card Duel","game_playstore_url":"https://s.test/a"}]""";

    /// <summary>
    /// The random part keeps test cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "spadework-uploader-program-" + Guid.NewGuid().ToString("N"));

    public UploaderProgramTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// In the row with a null game, the strings missing from game A are written as empty strings
    /// and the null entry is dropped.
    /// </summary>
    public static TheoryData<string, string, string?> BadCatalogues => new()
    {
        // what, the file, what is written (null: refused with exit 1 and nothing sent)
        { "no games member", """{"adVersion":7}""", null },
        { "a misspelt games member", """{"adVersion":7,"velmoraGames":""" + Games + "}", null },
        { "a null games list", """{"adVersion":7,"velmoragames":null}""", null },
        { "an empty games list", """{"adVersion":7,"velmoragames":[]}""", """{"adVersion":7,"velmoragames":[]}""" },
        { "a game without strings, and a null game", """{"adVersion":7,"velmoragames":[{"game_name":"A"},null]}""",
            """{"adVersion":7,"velmoragames":[{"game_icon_url":"","game_name":"A","game_playstore_url":""}]}""" },
        { "a whole catalogue", """{"adVersion":7,"velmoragames":""" + Games + "}", """{"adVersion":7,"velmoragames":""" + Games + "}" },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void A_catalogue_without_a_games_list_is_refused_and_an_empty_one_is_written_as_an_empty_array(string what, string file, string? written)
    {
        // Answers 200 to whatever arrives, so an exit code of 1 has to come from the program's own
        // check of the file.
        using var database = LoopbackServer.Start(LoopbackServer.Text(200, "{}"));

        var (code, errors) = Upload(file, database.UriFor("/db").ToString());

        if (written == null)
        {
            Assert.True(code == 1, $"{what}: exit {code}\n{errors}");
            Assert.Contains("has no \"velmoragames\" list", errors);
            Assert.Empty(database.Requests);
        }
        else
        {
            Assert.True(code == 0, $"{what}: exit {code}\n{errors}");
            Assert.Contains("Success updating data", errors);
            Assert.Equal(written, Assert.Single(database.Requests).Body);
        }
    }

    /// <summary>
    /// The last row stays on the same server, to show that even a redirect within the database is
    /// not followed.
    /// </summary>
    public static TheoryData<int, bool> Redirects => new()
    {
        // status, to another host (else to another path of the same database)
        { 301, true }, { 302, true }, { 303, true }, { 307, true }, { 308, true }, { 307, false },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void A_redirected_write_is_an_error_and_nothing_is_sent_elsewhere(int status, bool otherHost)
    {
        using var elsewhere = LoopbackServer.Start(LoopbackServer.Text(200, "{}"));
        // Started without a handler, because the redirect may need the server's own address, known
        // only once it runs.
        using var database = LoopbackServer.Start();
        string location = otherHost ? elsewhere.UriFor("/db/.json").ToString() : database.UriFor("/moved/.json").ToString();
        // The target would answer 200, so a program that followed the redirect would report
        // success and fail the test.
        database.Handler = (request, response, stop) => request.Path == "/moved/.json"
            ? LoopbackServer.Text(200, "{}")(request, response, stop)
            : LoopbackServer.Text(status, "", "text/plain", ("Location", location))(request, response, stop);

        var (code, errors) = Upload("""{"adVersion":7,"velmoragames":""" + Games + "}", database.UriFor("/db").ToString());

        Assert.True(code == 1, $"exit {code}\n{errors}");
        Assert.Contains("Error updating data", errors);
        Assert.DoesNotContain("Success updating data", errors);
        Assert.Empty(elsewhere.Requests);
        // One request only, at the configured address with /.json appended; /moved/.json was not
        // tried.
        Assert.Equal("/db/.json", Assert.Single(database.Requests).Path);
    }

    /// <summary>
    /// Joins standard output and error text, so callers can look for a message without knowing
    /// which stream carried it.
    /// </summary>
    private (int Code, string Errors) Upload(string catalogue, string databaseUrl)
    {
        string file = Path.Combine(_folder, "catalogue.json");
        File.WriteAllText(file, catalogue);
        // The data directory lies inside the test's folder, so Dispose removes it too. The proxy
        // variables are null so that a proxy set on the machine does not come between program and
        // loopback server.
        var result = ToolProcess.Run("Uploader.dll", [file], new Dictionary<string, string?>
        {
            ["SPADEWORK_DATABASE_URL"] = databaseUrl,
            ["SPADEWORK_DATABASE_AUTH"] = "secret",
            ["SPADEWORK_DATA_DIR"] = Path.Combine(_folder, "data"),
            ["http_proxy"] = null,
            ["HTTP_PROXY"] = null,
        });
        return (result.ExitCode, result.Output + result.Errors);
    }
}
