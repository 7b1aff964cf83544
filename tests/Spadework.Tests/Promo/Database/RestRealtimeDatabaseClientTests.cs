/*
 * Drives RestRealtimeDatabaseClient against a loopback HTTP server and checks both sides of the
 * exchange: the request that arrived, and the snapshot or exception that came back. A test sets
 * the server's Handler before the call, builds a client through Client(), and afterwards reads the
 * recorded requests and the captured log. xUnit creates a new instance of the class for each test
 * case, so the server, HTTP client and log start fresh and a count such as Assert.Single covers
 * that case alone. The last test needs no server: it pins the behaviour of the fake client that
 * other tests use in place of the real one.
 */
using Spadework.Engine.Diagnostics;
using Spadework.Promo.Database;
using Spadework.Services.Clients;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;

namespace Spadework.Tests.Promo.Database;

public sealed class RestRealtimeDatabaseClientTests : IDisposable
{
    /// <summary>
    /// Holds a slash, an ampersand, an equals sign and a space on purpose: put into a query
    /// unescaped, the ampersand would end the auth parameter early and start a second one.
    /// EscapedSecret is the same text percent-encoded, with %2F, %26, %3D and %20 for those four.
    /// </summary>
    private const string Secret = "s3cr/t&x=1 y";
    private const string EscapedSecret = "s3cr%2Ft%26x%3D1%20y";
    /// <summary>
    /// Compact JSON that the tests compare character for character, so a client that reformatted
    /// the text on reading or writing would fail.
    /// </summary>
    private const string Catalogue = """{"adVersion":2,"velmoragames":[{"game_icon_url":"http://127.0.0.1/icons/a.png","game_name":"Card Duel","game_playstore_url":"https://s.test/a"}]}""";

    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly HttpClient _http = LoopbackServer.NewClient();
    private readonly CapturingLog _log = new();

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// The 300 ms timeout keeps the stalled-answer case short, and it reappears as "0.3 s" in the
    /// message that case expects, so change the two together.
    /// </summary>
    private RestRealtimeDatabaseClient Client(string? auth = Secret, string path = "/db") =>
        new(new Settings { DatabaseUrl = _server.UriFor(path).ToString(), DatabaseAuth = auth }, _http, _log)
        {
            Timeout = TimeSpan.FromMilliseconds(300),
        };

    /// <summary>
    /// Searches each captured log line and the ToString() of each exception given, which takes in
    /// inner exceptions as well as the message. The four letters of the first check begin both the
    /// raw and the escaped secret, so either form is caught even if it was cut short. Null errors
    /// are skipped; without arguments only the log is searched.
    /// </summary>
    private void AssertSecretNeverShown(params Exception?[] errors)
    {
        foreach (string text in _log.Lines.Concat(errors.Where(e => e != null).Select(e => e!.ToString())))
        {
            Assert.DoesNotContain("s3cr", text);
            Assert.DoesNotContain(EscapedSecret, text);
        }
    }

    /// <summary>
    /// The client is given the secret here, yet the recorded request must not carry it: only writes
    /// send the auth parameter. The path shows how the address is built, "/db" plus "/.json".
    /// </summary>
    [Fact]
    public async Task Reading_gets_the_root_without_the_secret_which_is_the_writers_alone()
    {
        _server.Handler = LoopbackServer.Text(200, Catalogue);
        var client = Client();

        var snapshot = await client.GetRootValueAsync();

        Assert.True(snapshot.Exists);
        Assert.Equal(Catalogue, snapshot.GetRawJsonValue());
        var request = Assert.Single(_server.Requests);
        Assert.Equal(("GET", "/db/.json", ""), (request.Method, request.Path, request.Query));
        // With an empty log the secret check below would pass without having looked at anything.
        Assert.NotEmpty(_log.Lines);
        AssertSecretNeverShown();
    }

    /// <summary>
    /// The second body has a space before and a line break after the null, so comparing the raw
    /// answer with the four letters would not be enough to recognise it.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData(" null\n")]
    public async Task A_root_holding_null_reads_as_a_snapshot_that_does_not_exist(string body)
    {
        _server.Handler = LoopbackServer.Text(200, body);

        var snapshot = await Client(auth: null).GetRootValueAsync();

        Assert.False(snapshot.Exists);
        Assert.Null(snapshot.GetRawJsonValue());
        Assert.Equal("", Assert.Single(_server.Requests).Query);
    }

    /// <summary>
    /// The base path ends in a slash here, unlike the default "/db". The expected
    /// "/base/path/.json" shows that the slash is not doubled when ".json" is added.
    /// </summary>
    [Fact]
    public async Task Writing_puts_the_json_at_the_root()
    {
        _server.Handler = LoopbackServer.Text(200, Catalogue);
        var client = Client(path: "/base/path/");

        await client.SetRootRawJsonValueAsync(Catalogue);

        var request = Assert.Single(_server.Requests);
        Assert.Equal(("PUT", "/base/path/.json", "?auth=" + EscapedSecret, Catalogue), (request.Method, request.Path, request.Query, request.Body));
        Assert.StartsWith("application/json", request.ContentType);
        Assert.Contains("Database: root written", _log.Lines);
        AssertSecretNeverShown();
    }

    /// <summary>
    /// The status reaches the caller twice, as text in the message and as a number in StatusCode,
    /// and the same message is logged. The verb in the message follows the operation: GET rows
    /// expect "read", the PUT row expects "write".
    /// </summary>
    [Theory]
    [InlineData(401, "GET", "Database read failed: 401 Unauthorized")]
    [InlineData(403, "PUT", "Database write failed: 403 Forbidden")]
    [InlineData(500, "GET", "Database read failed: 500 Internal Server Error")]
    public async Task Error_answers_fault_the_task_with_the_status(int status, string method, string message)
    {
        _server.Handler = LoopbackServer.Text(status, "{\"error\":\"Permission denied\"}");
        var client = Client();

        var error = await Assert.ThrowsAsync<RealtimeDatabaseException>(() =>
            method == "GET" ? client.GetRootValueAsync() : client.SetRootRawJsonValueAsync("{}"));

        Assert.Equal(message, error.Message);
        Assert.Equal(status, error.StatusCode);
        Assert.Contains(message, _log.Lines);
        AssertSecretNeverShown(error);
    }

    /// <summary>
    /// Each row pairs a kind of broken answer with the start of the expected message. The "cut" row
    /// gives only the common prefix, so the wording after it is left open. The limit in the "huge"
    /// row is 1024 × 1024 = 1048576 bytes.
    /// </summary>
    public static TheoryData<string, string> BrokenAnswers => new()
    {
        { "stall", "Database read failed: no answer within 0.3 s" },
        { "cut", "Database read failed: " },
        { "huge", "Database read failed: the answer is larger than 1048576 bytes" },
        { "not json", "Database read failed: the answer is not JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public async Task Broken_answers_fault_the_read_without_showing_the_secret(string kind, string message)
    {
        // The "huge" body is one byte over the limit and sent chunked, so no Content-Length header
        // announces its size and the client has to notice while reading.
        _server.Handler = kind switch
        {
            "stall" => LoopbackServer.Stall(),
            "cut" => LoopbackServer.CloseMidBody("{\"adVersion\":", 400),
            "huge" => LoopbackServer.Bytes(200, new byte[BoundedHttp.OneMegabyte + 1], "application/json", chunked: true),
            _ => LoopbackServer.Text(200, "<html>"),
        };

        var error = await Assert.ThrowsAsync<RealtimeDatabaseException>(() => Client().GetRootValueAsync());

        Assert.StartsWith(message, error.Message);
        // The "huge" and "not json" answers arrive with status 200, yet StatusCode stays null: it
        // is filled when the server answers with an error status, not when the answer itself is
        // unusable.
        Assert.Null(error.StatusCode);
        AssertSecretNeverShown(error);
    }

    /// <summary>
    /// The address is replaced after construction, so it is judged when a call is made, and the
    /// failure arrives through the returned task. Comparing the whole message shows that the
    /// address check failed and not a connection attempt.
    /// </summary>
    [Theory]
    [InlineData("", "Database read failed: no database address set (SPADEWORK_DATABASE_URL)")]
    [InlineData("ftp://127.0.0.1/db", "Database read failed: SPADEWORK_DATABASE_URL is not an http or https address")]
    [InlineData("http://127.0.0.1:1/db?x=1", "Database read failed: the database address must not carry a user, a query or a fragment")]
    public async Task An_unusable_address_faults_without_a_request(string address, string message)
    {
        var client = Client();
        client.DatabaseUrl = address;

        var error = await Assert.ThrowsAsync<RealtimeDatabaseException>(() => client.GetRootValueAsync());

        Assert.Equal(message, error.Message);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// The "other scheme" row keeps host and port and changes only http to https, which already
    /// counts as leaving the server. The last row shows that a write is not repeated even when the
    /// target is the same server.
    /// </summary>
    public static TheoryData<string, int, string, bool> Redirects => new()
    {
        // method, status, where the redirect points, whether it is followed
        { "GET", 302, "other host", false },
        { "GET", 307, "other host", false },
        { "GET", 301, "other scheme", false },
        { "GET", 308, "same server", true },
        { "GET", 302, "same server", true },
        { "PUT", 307, "other host", false },
        { "PUT", 302, "other host", false },
        { "PUT", 308, "same server", false },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task A_read_follows_redirects_only_within_its_server_and_a_write_follows_none(string method, int status, string target, bool followed)
    {
        using var other = LoopbackServer.Start(LoopbackServer.Text(200, Catalogue));
        string location = target switch
        {
            "other host" => other.UriFor("/db/.json").ToString(),
            "other scheme" => _server.UriFor("/db/.json").ToString().Replace("http://", "https://"),
            _ => _server.UriFor("/moved/.json").ToString(),
        };
        // The moved path must answer with the catalogue itself; if it redirected like the other
        // paths, a followed read would go round in a circle.
        _server.Handler = (request, response, stop) => request.Path == "/moved/.json"
            ? LoopbackServer.Text(200, Catalogue)(request, response, stop)
            : LoopbackServer.Text(status, "", "text/plain", ("Location", location))(request, response, stop);

        // The game's own client follows nothing by itself, and one that does is judged by where it ended.
        using var own = new HttpClient(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });
        foreach (var http in new[] { own, _http })
        {
            var client = new RestRealtimeDatabaseClient(new Settings { DatabaseUrl = _server.UriFor("/db").ToString(), DatabaseAuth = Secret }, http, _log);
            Task work = method == "GET" ? client.GetRootValueAsync() : client.SetRootRawJsonValueAsync(Catalogue);

            if (followed)
            {
                // The cast holds because the rows marked as followed are all GET rows, where work
                // is the task returned by GetRootValueAsync.
                var snapshot = await ((Task<DataSnapshot>)work);
                Assert.Equal(Catalogue, snapshot.GetRawJsonValue());
            }
            else
            {
                var error = await Assert.ThrowsAsync<RealtimeDatabaseException>(() => work);
                Assert.StartsWith(method == "GET" ? "Database read failed: " : "Database write failed: ", error.Message);
                AssertSecretNeverShown(error);
            }
            // The game's own client never even asks the other server; the secret never goes there in any case.
            if (http == own) Assert.Empty(other.Requests);
        }
        Assert.All(other.Requests, r => Assert.DoesNotContain("auth", r.Query));
        // Limited to GET because the writes sent to this server do carry the auth parameter.
        Assert.All(_server.Requests.Where(r => r.Method == "GET"), r => Assert.Equal("", r.Query));
    }

    /// <summary>
    /// The JSON breaks off after a colon. It is checked before anything is sent, so the server
    /// needs no handler and must have recorded no request.
    /// </summary>
    [Fact]
    public async Task A_value_that_is_not_json_is_not_sent()
    {
        var error = await Assert.ThrowsAsync<RealtimeDatabaseException>(() => Client().SetRootRawJsonValueAsync("{\"adVersion\":"));

        Assert.Equal("Database write failed: the value is not JSON", error.Message);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// The address is read for each request, not fixed at construction: the client starts with
    /// "/db", yet its one request arrives under "/other". The uploader tests depend on this.
    /// </summary>
    [Fact]
    public async Task Setting_the_address_sends_later_requests_there()
    {
        _server.Handler = LoopbackServer.Text(200, "{}");
        var client = Client();

        client.DatabaseUrl = _server.UriFor("/other").ToString();
        await client.SetRootRawJsonValueAsync("{}");

        Assert.Equal("/other/.json", Assert.Single(_server.Requests).Path);
    }

    /// <summary>
    /// A scripted outcome stays in force until it is changed, which is why ReadOutcome goes back to
    /// Completed before the gate is tried. The canceled write is checked without awaiting, so its
    /// task must already be canceled when it is returned. While Gate.Hold is set, a read stays
    /// pending until Release is called.
    /// </summary>
    [Fact]
    public async Task The_fake_stores_writes_and_scripts_outcomes()
    {
        var fake = new FakeRealtimeDatabaseClient { DatabaseUrl = "http://db.test" };
        Assert.False((await fake.GetRootValueAsync()).Exists);

        await fake.SetRootRawJsonValueAsync(Catalogue);
        Assert.Equal(Catalogue, (await fake.GetRootValueAsync()).GetRawJsonValue());
        Assert.Equal(("http://db.test", Catalogue), Assert.Single(fake.Writes));

        fake.ReadOutcome = ScriptedOutcome.Faulted;
        await Assert.ThrowsAsync<InvalidOperationException>(() => fake.GetRootValueAsync());
        fake.WriteOutcome = ScriptedOutcome.Canceled;
        Assert.True(fake.SetRootRawJsonValueAsync("{}").IsCanceled);

        fake.ReadOutcome = ScriptedOutcome.Completed;
        fake.Gate.Hold = true;
        var held = fake.GetRootValueAsync();
        Assert.False(held.IsCompleted);
        fake.Gate.Release();
        Assert.True((await held).Exists);
    }
}
