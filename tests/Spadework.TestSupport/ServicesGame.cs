using Spadework.Ads.Client;
using Spadework.Engine.Hosting;
using Spadework.Engine.Platform;
using Spadework.SceneSetup;
using Spadework.Services.Clients;
using Spadework.Services;
using Spadework.TestSupport.Fakes;
using System.Diagnostics;
using Xunit;

namespace Spadework.TestSupport;

/// <summary>
/// The Main scene with the services and the ads on given clients (fakes unless a test brings its own), and
/// helpers to wait for the start-up chain, whose continuations arrive from other threads.
/// </summary>
public sealed class ServicesGame : IDisposable
{
    private static readonly string[] ChainEnds =
    [
        "Ad show status = FALSE", "Fetch canceled.", "Fetch encountered an error.",
    ];

    private readonly string? _dataDirectory;

    public ServicesGame(Action<FakeRemoteConfigClient>? remote = null, string appVersion = "1.0", bool developmentBuild = false,
        Settings? settings = null, Func<MainScene, ServiceClients>? clients = null, Action<ServiceClients>? script = null)
    {
        EngineOptions options = new() { AppVersion = appVersion };
        if (developmentBuild)
        {
            _dataDirectory = Path.Combine(Path.GetTempPath(), "spadework-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dataDirectory);
            options = options with { Platform = new PlatformSettings(_dataDirectory, 1234, DevelopmentBuild: true) };
        }
        Game = new GameFixture(options: options, configure: main =>
        {
            Clients = main.Clients.Services;
            if (clients != null)
            {
                Clients = clients(main);
                main.Services.clients = Clients;
                main.Ads.adClient = Clients.Ads;
            }
            if (Clients.RemoteConfig is FakeRemoteConfigClient fake) remote?.Invoke(fake);
            script?.Invoke(Clients);
            if (settings != null) main.Services.settings = settings;
        });
    }

    public GameFixture Game { get; }
    public ServiceClients Clients { get; private set; } = null!;
    public HeadlessHost Host => Game.Host;
    public MainScene Scene => Game.Scene;
    public FirebaseManager Services => Game.Scene.Services;

    public FakeRemoteConfigClient Remote => (FakeRemoteConfigClient)Clients.RemoteConfig;
    public FakeDependencyChecker Dependencies => (FakeDependencyChecker)Clients.Dependencies;
    public RecordingAnalyticsClient Analytics => (RecordingAnalyticsClient)Clients.Analytics;
    public FakeMessagingClient Messaging => (FakeMessagingClient)Clients.Messaging;
    public FakeAdClient Ads => (FakeAdClient)Clients.Ads;

    public IReadOnlyList<string> Lines => Host.Log.Lines;

    /// <summary>Runs frames until the condition holds, giving other threads real time to finish their tasks.</summary>
    public void StepUntil(Func<bool> condition, double wallSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds)
                Assert.Fail("Timed out waiting. Log so far:\n" + string.Join("\n", Lines));
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the chain has written its last line: the ads line, a fetch failure or the dependency error.</summary>
    public void WaitForChainEnd() => StepUntil(() => Lines.Any(IsChainEnd));

    public static bool IsChainEnd(string line) =>
        ChainEnds.Contains(line) || line.StartsWith("Ad show status = TRUE", StringComparison.Ordinal)
        || line.StartsWith("ERROR: Could not resolve all hosted service dependencies: ", StringComparison.Ordinal);

    /// <summary>The lines of the given set, in the order they were written.</summary>
    public IReadOnlyList<string> Only(params string[] lines) => Lines.Where(lines.Contains).ToArray();

    public void Dispose()
    {
        // The fixture disposes its own fakes; clients a test brought are disposed here.
        if (!ReferenceEquals(Clients, Game.Clients.Services)) Clients?.Dispose();
        Game.Dispose();
        if (_dataDirectory != null)
        {
            try { Directory.Delete(_dataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
