/*
 * Drives the game end to end, once for each pairing of a fault with a source of configuration, and
 * judges the run by its log. StartFaultyServer gives the base address from which the settings
 * derive each service's URL, and Clients builds the service clients with short timeouts over one
 * shared HttpClient. The test then waits for the start-up chain, plays a round by tapping, and
 * steps further frames until the log holds each line that Said predicts for the fault. xUnit makes
 * a new instance per case, so the server, the HttpClient and the temporary folder belong to one
 * case and go in Dispose.
 */
using System.Net;
using System.Net.Sockets;
using Spadework.Ads.Client;
using Spadework.Engine.Imaging;
using Spadework.Game;
using Spadework.Promo;
using Spadework.Promo.Database;
using Spadework.Services;
using Spadework.Services.Clients;
using Spadework.TestSupport;
using Spadework.Tests.Services;
using Spadework.Tests.Ui;
using Xunit.Abstractions;

namespace Spadework.Tests.Reliability;

/// <summary>
/// Every hosted service pointed at one loopback address that fails in one way: the start-up chain still ends,
/// a full round plays through the screen to the score panel, and the log says what each service met.
/// </summary>
public sealed class NetworkFaultTests : IDisposable
{
    /// <summary>
    /// The "0.3 s" in the expected log fragments is this value as the clients print it, so changing
    /// one means changing the other.
    /// </summary>
    private static readonly TimeSpan ClientTimeout = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(15);

    private readonly ITestOutputHelper _output;
    private readonly HttpClient _http = LoopbackServer.NewClient();
    private readonly string _configFolder = Path.Combine(Path.GetTempPath(), "spadework-faults-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null for Fault.Refused, where no server is started.
    /// </summary>
    private LoopbackServer? _server;

    public NetworkFaultTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_configFolder);
    }

    /// <summary>
    /// Runs after the test method has returned, so its "using" game is already gone when the server
    /// and the HttpClient its clients share are disposed.
    /// </summary>
    public void Dispose()
    {
        _server?.Dispose();
        _http.Dispose();
        Directory.Delete(_configFolder, recursive: true);
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Fault { Refused, Stalls, ClosesMidBody, ServerError, TooManyRequests }

    /// <summary>
    /// What the log says about the fault: for the remote configuration, the message stream, and the rest
    /// (analytics, the ad server and the database).
    /// </summary>
    private static (string Config, string Messages, string Others) Said(Fault fault) => fault switch
    {
        Fault.Refused => ("failed: Connection refused", "lost: Connection refused", "Connection refused"),
        Fault.Stalls => ("gave no whole answer within 0.3 s", "did not answer in time", "within 0.3 s"),
        Fault.ClosesMidBody => ("failed: The response ended prematurely", "/messages ended", "The response ended prematurely"),
        Fault.ServerError => ("answered 500 Internal Server Error", "answered 500 Internal Server Error", "500 Internal Server Error"),
        _ => ("asks us to wait until", "answered 429 Too Many Requests", "429 Too Many Requests"),
    };

    private Uri StartFaultyServer(Fault fault)
    {
        if (fault == Fault.Refused) return new Uri($"http://127.0.0.1:{ClosedPort()}/");
        _server = LoopbackServer.Start(fault switch
        {
            Fault.Stalls => LoopbackServer.Stall(),
            Fault.ClosesMidBody => CutShort(),
            Fault.ServerError => LoopbackServer.Status(500),
            _ => LoopbackServer.TooManyRequests("120"),
        });
        return _server.BaseUri;
    }

    /// <summary>Every answer starts and then breaks off: the message stream in the middle of an event, the rest part-way into the body.</summary>
    private static LoopbackHandler CutShort()
    {
        // Declares 4096 bytes but sends only the 19 of this fragment, so the client sees the
        // response end too early.
        var document = LoopbackServer.CloseMidBody("{\"android_version\":", declaredLength: 4096);
        // The event never gets the blank line that would complete it. With holdOpen false the
        // stream then closes, which the message client logs as "ended" rather than as a failure.
        var stream = LoopbackServer.EventStream(["data: {\"from\":\"cut"], holdOpen: false);
        // The path must stay equal to the one MessagesUrl is built with, or the message client
        // would get the cut document instead of the cut event stream.
        return (request, response, stop) => (request.Path == "/messages" ? stream : document)(request, response, stop);
    }

    /// <summary>A loopback port nobody listens on: connections to it are refused.</summary>
    private static int ClosedPort() => LoopbackServer.FreePort();

    /// <summary>
    /// With <paramref name="configFromFile"/> the configuration comes from a file and switches on the ads (with
    /// served units) and the promotion, so that the ad server and the database are asked too; otherwise it
    /// comes from the faulty server and the game runs on its defaults.
    /// </summary>
    [Theory]
    [InlineData(Fault.Refused, false)]
    [InlineData(Fault.Refused, true)]
    [InlineData(Fault.Stalls, false)]
    [InlineData(Fault.Stalls, true)]
    [InlineData(Fault.ClosesMidBody, false)]
    [InlineData(Fault.ClosesMidBody, true)]
    [InlineData(Fault.ServerError, false)]
    [InlineData(Fault.ServerError, true)]
    [InlineData(Fault.TooManyRequests, false)]
    [InlineData(Fault.TooManyRequests, true)]
    public void The_game_starts_and_plays_a_round_and_the_log_names_the_fault(Fault fault, bool configFromFile)
    {
        var server = StartFaultyServer(fault);
        string configFile = Path.Combine(_configFolder, "config.json");
        // Written in both modes, but only read when RemoteConfigUrl points at it.
        File.WriteAllText(configFile,
            """{"ads_status":1,"android_admob_app":"app-1","android_admob_banner":"unit-banner","android_admob_interstitial":"unit-interstitial","velmoragames_status":1,"velmoragames_version":1}""");
        var settings = new Settings
        {
            RemoteConfigUrl = configFromFile ? configFile : new Uri(server, "config").ToString(),
            AnalyticsUrl = new Uri(server, "analytics").ToString(),
            MessagesUrl = new Uri(server, "messages").ToString(),
            AdServerUrl = new Uri(server, "ads").ToString(),
            DatabaseUrl = new Uri(server, "db").ToString(),
        };

        using var game = new ServicesGame(settings: settings, clients: main => Clients(main.Services, settings));
        game.WaitForChainEnd();
        var table = new TableDriver(game.Game);
        table.Play();
        table.PlayRoundByTapping();
        Assert.True(table.ScorePanelShown, "the round did not end on the score panel");
        Assert.Equal(1, ZebGameManager.gameRound);

        var (config, messages, others) = Said(fault);
        var expected = new List<(string Prefix, string Fragment)>
        {
            ("Analytics: could not send events (", others),
            ("Push messages: ", messages),
        };
        if (configFromFile)
        {
            // These three are expected only here, because the file's ads_status and
            // velmoragames_status of 1 are what make the game ask the ad server and the database.
            expected.Add(("HandleFailedToReceiveAd event received with message: ", others));
            expected.Add(("HandleInterstitialFailedToLoad event received with message: ", others));
            expected.Add(("Error reading the promotion catalogue: Database read failed: ", fault == Fault.Stalls ? "no answer within 0.3 s" : others));
        }
        else
        {
            expected.Add(("Remote config: ", config));
        }
        // The chain can end and the round finish before each service has reported, so frames keep
        // running until every expected pair is found, each on a single line.
        game.StepUntil(() => expected.All(e => game.Lines.Any(l => Says(l, e.Prefix, e.Fragment))), WaitLimit.TotalSeconds);

        // After a failed fetch the chain still logs a completed one and goes on with both features
        // off: a stalled server gives "Fetch failed for unknown reason", "Fetch completed
        // successfully!", then two FALSE lines. Only the 429 answer changes the first line.
        string[] chain = configFromFile
            ? ["Fetch completed successfully!", "Ambrel status = TRUE", "Ad show status = TRUE"]
            : [fault == Fault.TooManyRequests ? "Fetch throttled until " : "Fetch failed for unknown reason",
               "Fetch completed successfully!", "Ambrel status = FALSE", "Ad show status = FALSE"];
        var lines = game.Lines;
        foreach (var (prefix, fragment) in expected) _output.WriteLine(lines.First(l => Says(l, prefix, fragment)));
        var said = lines.Where(l => l.StartsWith("Fetch ", StringComparison.Ordinal) || l.StartsWith("Ambrel status", StringComparison.Ordinal)
            || l.StartsWith("Ad show status", StringComparison.Ordinal)).ToArray();
        // Comparing counts first catches an extra or repeated chain line, and keeps the indexing
        // below in range; the loop then checks the order.
        Assert.Equal(chain.Length, said.Length);
        for (int i = 0; i < chain.Length; i++) Assert.StartsWith(chain[i], said[i]);
        // A service that can't be reached must be logged as an ordinary line, not as an error.
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fragment may stand anywhere in the line, so the varying port or address in between
    /// doesn't matter.
    /// </summary>
    private static bool Says(string line, string prefix, string fragment) =>
        line.StartsWith(prefix, StringComparison.Ordinal) && line.Contains(fragment, StringComparison.Ordinal);

    private ServiceClients Clients(FirebaseManager services, Settings settings)
    {
        var engine = services.Engine;
        // The promotion clients travel on the services object instead of in the returned
        // ServiceClients, so this method must set them itself.
        services.promoClients = new PromoClients(
            new RestRealtimeDatabaseClient(settings, _http, engine.Log) { Timeout = ClientTimeout },
            new HttpImageLoader(engine, _http) { SafetyTimeout = ClientTimeout });
        // The short flush interval and retry delays bring the analytics and message failures into
        // the log well inside WaitLimit.
        return new ServiceClients(
            new DesktopDependencyChecker(engine.Platform.DataDirectory, settings, engine.Log),
            new HttpRemoteConfigClient(settings, _http, engine.Log) { Timeout = ClientTimeout },
            new HttpAnalyticsClient(settings, _http, engine.Log) { Timeout = ClientTimeout, FlushInterval = TimeSpan.FromMilliseconds(50) },
            new SseMessagingClient(settings, _http, engine.Log)
            {
                ConnectTimeout = ClientTimeout,
                IdleTimeout = ClientTimeout,
                InitialRetryDelay = TimeSpan.FromMilliseconds(100),
                MaxRetryDelay = TimeSpan.FromMilliseconds(400),
            },
            new DesktopAdClient(engine, settings, _http, ClientTimeout));
    }
}
