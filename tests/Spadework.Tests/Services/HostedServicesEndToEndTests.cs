/*
 * Plays the whole game with the real desktop clients, talking HTTP to a loopback server or running
 * with nothing configured. A test starts the server with a routed handler, builds settings that
 * point at it, creates the game with clients made from those settings, and then steps the engine
 * until the expected log lines or requests appear. The order matters, because the settings need
 * the server's address. Background network work reaches the game while it is being stepped, so
 * results are polled for and not read straight away.
 */
using System.Text;
using Spadework.Ads;
using Spadework.Ads.Client;
using Spadework.SceneSetup;
using Spadework.Services;
using Spadework.Services.Clients;
using Spadework.TestSupport;

namespace Spadework.Tests.Services;

/// <summary>The desktop clients against a loopback server: configuration, messages, analytics and ads.</summary>
public sealed class HostedServicesEndToEndTests : IDisposable
{
    /// <summary>
    /// Placed in the settings as the database credential so that the first test can check that it
    /// does not turn up in the log.
    /// </summary>
    private const string Secret = "db-secret-7c1e55";

    private readonly HttpClient _http = LoopbackServer.NewClient();
    /// <summary>
    /// Assigned inside the tests, since the handler differs from one to the next. The test without
    /// settings starts no server, which is why Dispose allows for null.
    /// </summary>
    private LoopbackServer _server = null!;

    public void Dispose()
    {
        _server?.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// Sends a request to a handler by path. Without a message handler, /messages falls through to
    /// the 404 answer, as does any unknown path.
    /// </summary>
    private static LoopbackHandler Route(LoopbackHandler config, LoopbackHandler? messages = null) => (request, response, stop) =>
        request.Path switch
        {
            "/config" => config(request, response, stop),
            "/messages" when messages != null => messages(request, response, stop),
            "/analytics" => LoopbackServer.Text(200, "{}")(request, response, stop),
            _ => LoopbackServer.Status(404)(request, response, stop),
        };

    /// <summary>
    /// Call this after _server is assigned, because the addresses are taken from it. With messages
    /// off the address is null, so the messaging client has nowhere to connect.
    /// </summary>
    private Settings SettingsFor(bool messages = false) => new()
    {
        RemoteConfigUrl = _server.UriFor("config").ToString(),
        AnalyticsUrl = _server.UriFor("analytics").ToString(),
        MessagesUrl = messages ? _server.UriFor("messages").ToString() : null,
        DatabaseAuth = Secret,
    };

    [Fact]
    public void A_remote_document_with_ads_on_and_a_newer_version_shows_the_prompt_and_starts_the_test_ads()
    {
        // The doubled dollar sign makes double braces the interpolation marks, so the single
        // braces of the JSON stay literal.
        string document = $$"""
            {"android_version": 9.5, "android_note": "a new deck", "force_update_status": 0, "ads_status": 1,
             "android_admob_app": "app-e2e", "android_admob_banner": "{{TestAdUnits.Banner}}",
             "android_admob_interstitial": "{{TestAdUnits.Interstitial}}"}
            """;
        _server = LoopbackServer.Start(Route(
            LoopbackServer.Text(200, document),
            LoopbackServer.EventStream(
                [": hello\n\n", "data: {\"notification\":{\"title\":\"Hi\",\"body\":\"Deal\"},\"data\":{\"k\":\"v\"}}\n\n", "data: [1,2\n\n"],
                holdOpen: false)));
        var settings = SettingsFor(messages: true);
        string? token = null;
        // The factory builds the standard clients and hooks the token event before handing them
        // over, so the test learns the real token and can search the log for it later.
        using var game = new ServicesGame(settings: settings, clients: main =>
        {
            var clients = ServiceClients.ForSettings(settings, main.Services.Engine, _http);
            clients.Messaging.TokenReceived += (_, e) => token = e.Token;
            return clients;
        });
        game.WaitForChainEnd();

        Assert.True(game.Services.updatePanel.ActiveSelf);
        Assert.Contains("Show normal update dialog", game.Lines);
        Assert.Contains($"Ad show status = TRUEAPP=>app-e2eBANNER=>{TestAdUnits.Banner}INTERSTITIAL=>{TestAdUnits.Interstitial}", game.Lines);
        Assert.Contains("initializing admob", game.Lines);

        // The ad loads finish some steps after the chain has ended, so the game is stepped until
        // both are reported.
        game.StepUntil(() => game.Lines.Contains("HandleAdLoaded event received") && game.Lines.Contains("HandleInterstitialLoaded event received"));
        Assert.True(game.Host.Scene.Find("Canvas_Banner/Ad_Banner")!.ActiveSelf);
        game.Host.Click(game.Scene.Promo.Update);
        // The click is judged at the server: the event name has to arrive in the body of an
        // analytics request.
        game.StepUntil(() => _server.Requests.Any(r => r.Path == "/analytics" && r.Body.Contains("ButtonClick_UpdateGameButton")));

        AdManager.instance.ShowInterstitial();
        game.StepUntil(() => game.Lines.Contains("HandleInterstitialOpened event received"));
        var interstitial = game.Host.Scene.Find("Canvas_Ads/Ad_Interstitial")!;
        Assert.True(interstitial.ActiveSelf);
        game.Host.Click(interstitial.Find("Button_CloseAd")!);
        // Closing the interstitial must load a replacement, so the loaded line is expected a
        // second time.
        game.StepUntil(() => game.Lines.Count(l => l == "HandleInterstitialLoaded event received") == 2);
        Assert.Contains("HandleInterstitialClosed event received", game.Lines);

        // The stream delivers one good message and one broken one, then drops; the client reconnects.
        game.StepUntil(() => game.Lines.Contains("  k: v") && game.Lines.Any(l => l.StartsWith("Push messages: reconnecting in", StringComparison.Ordinal)));
        Assert.Contains("title: Hi", game.Lines);
        Assert.Contains(game.Lines, l => l.StartsWith("Skipping malformed push message: ", StringComparison.Ordinal));

        Assert.NotNull(token);
        game.StepUntil(() => game.Lines.Contains("Received Registration Token: "));
        // Searches the full log, after the token was announced, for both secrets.
        Assert.DoesNotContain(game.Lines, l => l.Contains(token!, StringComparison.Ordinal) || l.Contains(Secret, StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a situation with the log lines expected after the fetch starts, in order and given as
    /// prefixes. Unparsable and oversized documents end in an error with no ad decision. Timeouts,
    /// server errors and throttling log the failure, then complete with ads off. Values of the
    /// wrong type count as a successful fetch.
    /// </summary>
    public static TheoryData<string, string[]> BadDocuments => new()
    {
        { "not JSON", ["Fetch failed for unknown reason", "Fetch encountered an error."] },
        { "wrong types", ["Fetch completed successfully!", "Ad show status = FALSE"] },
        { "over 1 MB", ["Fetch failed for unknown reason", "Fetch encountered an error."] },
        { "slow", ["Fetch failed for unknown reason", "Fetch completed successfully!", "Ad show status = FALSE"] },
        { "server error", ["Fetch failed for unknown reason", "Fetch completed successfully!", "Ad show status = FALSE"] },
        { "throttled", ["Fetch throttled until ", "Fetch completed successfully!", "Ad show status = FALSE"] },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_remote_document_is_logged_and_the_game_plays_on_without_prompt_or_ads(string situation, string[] expected)
    {
        // The oversized note alone is 1024 * 1024 characters, so the JSON around it takes the body
        // past 1 MB. Sent in chunks, it declares no length up front, so the limit has to be
        // applied while reading. The default arm serves the throttled case.
        LoopbackHandler config = situation switch
        {
            "not JSON" => LoopbackServer.Text(200, "ads_status=1"),
            "wrong types" => LoopbackServer.Text(200, """{"ads_status": true, "android_version": [2]}"""),
            "over 1 MB" => LoopbackServer.Bytes(200, Encoding.UTF8.GetBytes("{\"android_note\":\"" + new string('x', 1024 * 1024) + "\"}"), "application/json", chunked: true),
            "slow" => LoopbackServer.Stall(),
            "server error" => LoopbackServer.Status(500),
            _ => LoopbackServer.TooManyRequests("120"),
        };
        _server = LoopbackServer.Start(Route(config));
        var settings = SettingsFor();
        using var game = new ServicesGame(settings: settings, clients: main =>
        {
            var defaults = ServiceClients.ForSettings(settings, main.Services.Engine, _http);
            // Swaps in a remote client with a 300 ms timeout so that the stalled server fails
            // quickly; the other clients are the standard ones.
            var remote = new HttpRemoteConfigClient(settings, _http, main.Services.Engine.Log) { Timeout = TimeSpan.FromMilliseconds(300) };
            return new ServiceClients(defaults.Dependencies, remote, defaults.Analytics, defaults.Messaging, defaults.Ads);
        });
        game.WaitForChainEnd();
        game.Host.Steps(3);

        // Skip(1) drops the Fetching data line itself, which would otherwise pass the Fetch filter
        // below it.
        var chain = game.Lines.SkipWhile(l => l != "Fetching data...").Skip(1)
            .Where(l => l.StartsWith("Fetch", StringComparison.Ordinal) || l.StartsWith("Ad show status", StringComparison.Ordinal))
            .ToArray();
        // The loop compares prefixes for the expected lines only, so the equal length is what
        // rules out extra chain lines.
        Assert.Equal(expected.Length, chain.Length);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], chain[i]);
        Assert.Contains(game.Lines, l => l.StartsWith("Remote config: ", StringComparison.Ordinal));
        Assert.False(game.Services.updatePanel.ActiveSelf);
        Assert.Null(game.Host.Scene.Find("Canvas_Ads"));

        // Starting a round shows that the menu and the game still work after the failed
        // configuration.
        game.Host.Click(game.Scene.MenuParts.Play);
        Assert.True(game.Scene.GameUi.Panel.ActiveSelf);
        Assert.Contains("LOG_EVENT = OrvaneGamePlayStart", game.Lines);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR: Posted work failed", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_settings_the_default_clients_end_the_chain_on_the_defaults()
    {
        GameFixtureRun(out var lines);

        // Keeps just the chain's own lines, so unrelated log output cannot disturb the exact order
        // compared below.
        var chain = lines.SkipWhile(l => l != "Enabling data collection.").Where(l =>
            l is "Enabling data collection." or "RemoteConfig configured and ready!" or "Fetching data..." or "Fetch failed for unknown reason"
                or "Fetch completed successfully!" or "Ambrel status = FALSE" or "Ad show status = FALSE").ToArray();
        Assert.Equal(
            ["Enabling data collection.", "RemoteConfig configured and ready!", "Fetching data...", "Fetch failed for unknown reason",
             "Fetch completed successfully!", "Ambrel status = FALSE", "Ad show status = FALSE"],
            chain);
    }

    /// <summary>The scene on the clients the desktop game chooses when nothing is configured.</summary>
    private static void GameFixtureRun(out IReadOnlyList<string> lines)
    {
        // With empty settings and no HTTP client, the chain has to finish without any network.
        using var fixture = new GameFixture(clients: engine => SceneClients.ForSettings(new Settings(), engine, http: null));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Steps by hand until the chain ends. The short sleep gives background work time to run,
        // and after 15 seconds the loop gives up, leaving the caller's comparison to fail instead
        // of hanging.
        while (!fixture.Host.Log.Lines.Any(ServicesGame.IsChainEnd) && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            fixture.Host.Step();
            Thread.Sleep(1);
        }
        // These checks belong here because the fixture and its scene are disposed when this method
        // returns.
        Assert.False(FirebaseManager.instance.updatePanel.ActiveSelf);
        Assert.Null(fixture.Host.Scene.Find("Canvas_Ads"));
        lines = fixture.Host.Log.Lines;
    }
}
