/*
 * Follows HttpRemoteConfigClient through its cycle: defaults are set, FetchAsync obtains a
 * document, and ActivateAsync makes its values readable. Info tells how the last fetch ended. An
 * unreachable or throttling service lets the fetch complete with that status, while a malformed or
 * oversized document faults the task as well. Time comes from a clock field that the tests move by
 * hand, so throttling and cache expiry need no waiting. The loopback server supplies the answers,
 * except where a file or an unusable address is tried.
 */
using Spadework.Engine.Diagnostics;
using Spadework.Services.Clients;
using Spadework.TestSupport;

namespace Spadework.Tests.Services.Clients;

public sealed class HttpRemoteConfigClientTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Mixes a fraction, a text, a whole number and an empty text. It has no "velmoragames_status",
    /// so that key has to show its default.
    /// </summary>
    private const string Document = """{"android_version":1.6,"android_note":"Bug fixes","ads_status":5,"android_admob_app":""}""";

    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly HttpClient _http = LoopbackServer.NewClient();
    private readonly CapturingLog _log = new();
    private DateTime _clock = Now;

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    private HttpRemoteConfigClient Client() => Client(_server.UriFor("/config").ToString());

    /// <summary>
    /// The lambda reads the field at each call, so assigning _clock later moves the time for a
    /// client that already exists.
    /// </summary>
    private HttpRemoteConfigClient Client(string? address) => new(new Settings { RemoteConfigUrl = address }, _http, _log, () => _clock)
    {
        Timeout = TimeSpan.FromMilliseconds(300),
    };

    /// <summary>
    /// The values differ from those in Document, which lets a test tell by the value alone whether
    /// a default or a fetched one was read.
    /// </summary>
    private static Dictionary<string, object> Defaults() => new()
    {
        ["android_version"] = 1.5,
        ["android_note"] = "Updated version with bug fix",
        ["ads_status"] = 0L,
        ["velmoragames_status"] = 0L,
    };

    [Fact]
    public async Task Fetched_values_are_read_only_after_activation()
    {
        _server.Handler = LoopbackServer.Text(200, Document);
        var client = Client();
        await client.SetDefaultsAsync(Defaults());

        await client.FetchAsync(TimeSpan.Zero);

        Assert.Equal(ConfigInfo.Succeeded, client.Info);
        // The fetch has succeeded, yet reads still give the default 1.5 and not the fetched 1.6
        // until activation.
        Assert.Equal(1.5, client.GetValue("android_version").DoubleValue);
        Assert.Equal(ValueSource.DefaultValue, client.GetValue("android_version").Source);

        Assert.True(await client.ActivateAsync());
        // The first activation used up the fetched document, so a second one has nothing new and
        // returns false.
        Assert.False(await client.ActivateAsync());

        var version = client.GetValue("android_version");
        // 1.6 is no whole number, so its long reading is 0 although the double and text readings
        // work.
        Assert.Equal((1.6, "1.6", 0L, ValueSource.RemoteValue), (version.DoubleValue, version.StringValue, version.LongValue, version.Source));
        Assert.Equal(5L, client.GetValue("ads_status").LongValue);
        Assert.Equal("5", client.GetValue("ads_status").StringValue);
        Assert.Equal("Bug fixes", client.GetValue("android_note").StringValue);
        Assert.Equal(0.0, client.GetValue("android_note").DoubleValue);
        Assert.Equal("", client.GetValue("android_admob_app").StringValue);
        // Activation does not discard the defaults: a key missing from the document still falls
        // back to its own.
        Assert.Equal(ValueSource.DefaultValue, client.GetValue("velmoragames_status").Source);
        // A key with neither a fetched value nor a default gives the static value and no
        // exception.
        Assert.Equal(ConfigValue.Static, client.GetValue("unknown"));
        Assert.Equal("GET", Assert.Single(_server.Requests).Method);
    }

    /// <summary>
    /// The retry time may be a number of seconds or an HTTP date; 12:30:00 is 1800 seconds after
    /// Now at 12:00:00. Without the header the wait is 60 seconds.
    /// </summary>
    public static TheoryData<string, double> ThrottleCases => new()
    {
        { "120", 120 },
        { "Sun, 01 Mar 2026 12:30:00 GMT", 1800 },
        { "", 60 },
    };

    [Theory]
    [MemberData(nameof(ThrottleCases))]
    public async Task Too_many_requests_throttles_until_the_retry_time(string retryAfter, double seconds)
    {
        // The empty row means that no header is sent at all, which is passed on as null.
        _server.Handler = LoopbackServer.TooManyRequests(retryAfter.Length == 0 ? null : retryAfter);
        var client = Client();

        await client.FetchAsync(TimeSpan.Zero);

        var throttled = ConfigInfo.ThrottledUntil(Now.AddSeconds(seconds));
        Assert.Equal(throttled, client.Info);

        // Until the end no request goes out; afterwards the service is asked again.
        _clock = Now.AddSeconds(seconds - 1);
        // One second early, at 119 of 120 for the first row, the fetch completes without a request
        // and leaves the status as it was.
        await client.FetchAsync(TimeSpan.Zero);
        Assert.Equal(throttled, client.Info);
        Assert.Single(_server.Requests);

        _server.Handler = LoopbackServer.Text(200, Document);
        // One second past the retry time the next fetch goes out and its success replaces the
        // throttled status.
        _clock = Now.AddSeconds(seconds + 1);
        await client.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, client.Info.LastFetchStatus);
        Assert.Equal(2, _server.Requests.Count);
    }

    public static TheoryData<string> UnreachableCases => new() { "500", "404", "stall", "cut", "refused" };

    [Theory]
    [MemberData(nameof(UnreachableCases))]
    public async Task An_unreachable_service_is_a_failure_and_the_fetch_still_completes(string kind)
    {
        // A good document is fetched and activated first, so the test can show that a later
        // failure does not take its values away.
        _server.Handler = LoopbackServer.Text(200, Document);
        var client = Client();
        await client.SetDefaultsAsync(Defaults());
        await client.FetchAsync(TimeSpan.Zero);
        await client.ActivateAsync();

        // The last arm serves "refused", where the handler is never reached because the server is
        // disposed before the fetch.
        _server.Handler = kind switch
        {
            "500" => LoopbackServer.Status(500),
            "404" => LoopbackServer.Status(404),
            "stall" => LoopbackServer.Stall(),
            "cut" => LoopbackServer.CloseMidBody("{\"ads_status\":", 500),
            _ => LoopbackServer.Status(200),
        };
        // The test class disposes the server again afterwards, so LoopbackServer has to accept a
        // second Dispose.
        if (kind == "refused") _server.Dispose();

        await client.FetchAsync(TimeSpan.Zero);

        Assert.Equal(ConfigInfo.Failed, client.Info);
        Assert.False(await client.ActivateAsync());
        // Still 1.6 from the earlier activation, not the default 1.5.
        Assert.Equal(1.6, client.GetValue("android_version").DoubleValue);
        Assert.Contains(_log.Lines, line => line.StartsWith("Remote config: fetch from http://127.0.0.1:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Valid JSON of the wrong kind, a truncated object, plain text and an empty body are all
    /// treated alike.
    /// </summary>
    public static TheoryData<string> MalformedDocuments => new()
    {
        "[1,2]", "\"text\"", "null", "{\"a\":1", "not json", "",
    };

    [Theory]
    [MemberData(nameof(MalformedDocuments))]
    public async Task A_document_that_is_not_a_json_object_faults_the_fetch(string body)
    {
        _server.Handler = LoopbackServer.Text(200, body);
        var client = Client();
        await client.SetDefaultsAsync(Defaults());

        // Unlike an unreachable service, a bad document throws to the caller; Info is set to
        // failed all the same, and nothing is left to activate.
        await Assert.ThrowsAsync<InvalidDataException>(() => client.FetchAsync(TimeSpan.Zero));

        Assert.Equal(ConfigInfo.Failed, client.Info);
        Assert.False(await client.ActivateAsync());
        Assert.Equal(ValueSource.DefaultValue, client.GetValue("ads_status").Source);
    }

    /// <summary>
    /// "1e999" is a well-formed JSON number but lies beyond the range of a double, so it counts as
    /// an unusable kind too.
    /// </summary>
    public static TheoryData<string> OtherKinds => new() { "true", "false", "null", "[1,2]", "{\"x\":[{\"y\":null}]}", "1e999" };

    [Theory]
    [MemberData(nameof(OtherKinds))]
    public async Task Members_of_other_kinds_are_skipped_and_a_known_key_among_them_reads_as_its_default_with_one_line(string other)
    {
        // With two dollar signs single braces are literal text, and {{other}} is inserted without
        // quotes, as raw JSON. The same bad value goes to a key with a default and to "unread",
        // which has none.
        _server.Handler = LoopbackServer.Text(200, $$"""{"ads_status":{{other}},"velmoragames_status":1,"unread":{{other}},"android_note":"hi"}""");
        var client = Client();
        await client.SetDefaultsAsync(Defaults());

        await client.FetchAsync(TimeSpan.Zero);
        // One unusable member does not spoil the document: the fetch succeeds and the remaining
        // members take effect.
        Assert.True(await client.ActivateAsync());

        Assert.Equal(ConfigInfo.Succeeded, client.Info);
        Assert.Equal(ValueSource.DefaultValue, client.GetValue("ads_status").Source);
        Assert.Equal(1L, client.GetValue("velmoragames_status").LongValue);
        Assert.Equal("hi", client.GetValue("android_note").StringValue);
        Assert.Equal(ValueSource.StaticValue, client.GetValue("unread").Source);
        // Only the key that has a default is reported; the unknown one is skipped silently, so
        // exactly one line is expected.
        var line = Assert.Single(_log.Lines, l => l.StartsWith("Remote config: the value of ", StringComparison.Ordinal));
        Assert.StartsWith("Remote config: the value of \"ads_status\" is ", line);
        Assert.EndsWith("; it reads as its default", line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_document_over_one_megabyte_is_refused(bool chunked)
    {
        // 1048576 letters and 8 characters of JSON around them make 1048584 bytes, just over the
        // limit. The document is valid, so only its size can cause the refusal.
        byte[] body = System.Text.Encoding.UTF8.GetBytes("{\"a\":\"" + new string('x', 1024 * 1024) + "\"}");
        _server.Handler = LoopbackServer.Bytes(200, body, "application/json", chunked);
        var client = Client();

        var error = await Assert.ThrowsAsync<ResponseTooLargeException>(() => client.FetchAsync(TimeSpan.Zero));

        Assert.Contains("larger than the limit of 1048576 bytes", error.Message);
        Assert.Equal(ConfigInfo.Failed, client.Info);
    }

    [Fact]
    public async Task A_file_path_or_file_address_serves_the_document()
    {
        var folder = Directory.CreateTempSubdirectory("spadework-config-");
        try
        {
            string path = Path.Combine(folder.FullName, "config.json");
            await File.WriteAllTextAsync(path, Document);

            // The same file is named once as a plain path and once as a file: address, and each
            // gets a new client so that activation starts afresh.
            foreach (string address in new[] { path, new Uri(path).AbsoluteUri })
            {
                var client = Client(address);
                await client.FetchAsync(TimeSpan.Zero);
                Assert.True(await client.ActivateAsync());
                Assert.Equal(5L, client.GetValue("ads_status").LongValue);
            }

            var missing = Client(Path.Combine(folder.FullName, "missing.json"));
            // A missing file is handled like an unreachable service: the fetch completes and only
            // the status shows the failure.
            await missing.FetchAsync(TimeSpan.Zero);
            Assert.Equal(ConfigInfo.Failed, missing.Info);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A missing address and an unsupported scheme end in the same way and differ only in the log
    /// line, which names the setting.
    /// </summary>
    [Theory]
    [InlineData(null, "Remote config: no address set (SPADEWORK_REMOTE_CONFIG_URL); using the values at hand")]
    [InlineData("ftp://127.0.0.1/config.json", "Remote config: SPADEWORK_REMOTE_CONFIG_URL is not an http or https address or a file path; using the values at hand")]
    public async Task Without_a_usable_address_the_fetch_fails_and_completes(string? address, string line)
    {
        var client = Client(address);
        await client.SetDefaultsAsync(Defaults());

        await client.FetchAsync(TimeSpan.Zero);

        Assert.Equal(ConfigInfo.Failed, client.Info);
        Assert.Contains(line, _log.Lines);
        Assert.Equal(1.5, client.GetValue("android_version").DoubleValue);
    }

    [Fact]
    public async Task A_zero_cache_expiration_always_asks_and_a_fresh_fetch_is_reused()
    {
        _server.Handler = LoopbackServer.Text(200, Document);
        var client = Client();

        await client.FetchAsync(TimeSpan.Zero);
        // The clock has not moved, so a document fetched at the same instant would count as fresh;
        // zero still sends a second request.
        await client.FetchAsync(TimeSpan.Zero);
        Assert.Equal(2, _server.Requests.Count);

        _clock = Now.AddMinutes(30);
        // The last document is 30 minutes old and may be up to an hour old, so no request is sent
        // and the status remains a success.
        await client.FetchAsync(TimeSpan.FromHours(1));
        Assert.Equal(2, _server.Requests.Count);
        Assert.Equal(LastFetchStatus.Success, client.Info.LastFetchStatus);
        // The reused document was never activated, so it is still waiting and the call returns
        // true.
        Assert.True(await client.ActivateAsync());

        _clock = Now.AddHours(2);
        // Two hours after the last request the hour has run out, which makes the third request
        // necessary.
        await client.FetchAsync(TimeSpan.FromHours(1));
        Assert.Equal(3, _server.Requests.Count);
    }

    [Fact]
    public async Task Defaults_of_other_kinds_are_refused()
    {
        var client = Client();
        // Defaults obey the same limit on kinds as ConfigValue, but an array given here is refused
        // with an exception and not skipped as in a fetched document.
        await Assert.ThrowsAsync<ArgumentException>(() => client.SetDefaultsAsync(new Dictionary<string, object> { ["x"] = new[] { 1 } }));
    }
}
