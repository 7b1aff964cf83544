using CsCheck;
using Spadework.Ads.Client;
using Spadework.Promo.Database;
using Spadework.Promo;
using Spadework.Services.Clients;
using Spadework.Services;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;
using Spadework.Tests.Services;
using System.Text;

namespace Spadework.Tests.Reliability;

/// <summary>
/// Generated remote configuration documents, read from a file by the real client and applied by the real
/// start-up chain: each one is either taken (and its values applied without a fault) or refused with a line
/// that says why, and the chain always reaches its end.
/// </summary>
public sealed class BadRemoteConfigTests : IDisposable
{
    private static readonly string[] Keys =
    [
        "android_version", "android_note", "force_update_status", "ads_status", "velmoragames_status", "velmoragames_version",
        "android_admob_app", "android_admob_banner", "android_admob_interstitial",
    ];

    private static readonly byte[] Valid = Encoding.UTF8.GetBytes(
        "{\"android_version\":9.5,\"android_note\":\"a new deck\",\"force_update_status\":0,\"ads_status\":1,\"velmoragames_status\":1," +
        "\"velmoragames_version\":3,\"android_admob_app\":\"app-1\",\"android_admob_banner\":\"unit-b\",\"android_admob_interstitial\":\"unit-i\"}");

    // Only a guard against a case that hangs: under a loaded machine (the window tests beside it) a case's
    // continuations on the thread pool can take seconds to come, and that is no fault of the case.
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(30);

    private readonly string _sandbox = Path.Combine(Path.GetTempPath(), "spadework-config-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly string _configPath;

    public BadRemoteConfigTests()
    {
        Directory.CreateDirectory(_sandbox);
        _configPath = Path.Combine(_sandbox, "config.json");
        File.WriteAllBytes(_configPath, Valid);
    }

    public void Dispose() => Directory.Delete(_sandbox, recursive: true);

    private static Gen<byte[]> Documents()
    {
        var values = BadInput.JsonLike(Keys, depth: 3);
        var objects = BadInput.ObjectOf(Keys, values).Select(Encoding.UTF8.GetBytes);
        return Gen.OneOf(
            BadInput.Damaged(Valid),
            objects,
            objects.SelectMany(BadInput.Damaged),
            BadInput.JsonLike(Keys).Select(Encoding.UTF8.GetBytes));
    }

    [Fact]
    public void Generated_documents_are_applied_or_refused_with_a_reason_and_the_chain_always_ends()
    {
        var settings = new Settings { RemoteConfigUrl = _configPath };
        using var http = LoopbackServer.NewClient();
        using var game = new ServicesGame(settings: settings, clients: main =>
        {
            main.Services.promoClients = new PromoClients(new FakeRealtimeDatabaseClient(), new FakeImageLoader());
            return new ServiceClients(new FakeDependencyChecker(),
                new HttpRemoteConfigClient(settings, http, main.Services.Engine.Log),
                new RecordingAnalyticsClient(), new FakeMessagingClient(), new FakeAdClient());
        });
        game.WaitForChainEnd();
        var dataBefore = DataFiles(game);
        var log = game.Host.Log;
        int taken = 0, refused = 0;

        Documents().Sample(bytes =>
        {
            File.WriteAllBytes(_configPath, bytes);
            log.Clear();
            game.Services.FetchData();
            Frames.StepUntil(game.Host, () => log.Lines.Any(ServicesGame.IsChainEnd), CaseLimit, () => string.Join("\n", log.Lines));

            var lines = log.Lines;
            var outcome = lines.Where(l => l.StartsWith("Remote config: fetched ", StringComparison.Ordinal)
                || l.StartsWith("Remote config: refusing the document", StringComparison.Ordinal)).ToArray();
            Assert.True(outcome.Length == 1, "No single outcome line:\n" + string.Join("\n", lines));
            string said = outcome[0];
            var info = game.Clients.RemoteConfig.Info;
            if (said.StartsWith("Remote config: fetched ", StringComparison.Ordinal))
            {
                taken++;
                Assert.Equal(LastFetchStatus.Success, info.LastFetchStatus);
                Assert.Contains("Fetch completed successfully!", lines);
                Assert.Contains(lines, l => l.StartsWith("Ad show status = ", StringComparison.Ordinal));
            }
            else
            {
                refused++;
                Assert.Equal(ConfigInfo.Failed, info);
                Assert.Contains("Fetch encountered an error.", lines);
                Assert.True(said.Length > "Remote config: refusing the document".Length + 2, said);
            }
            Assert.DoesNotContain(lines, l => l.StartsWith("ERROR: ", StringComparison.Ordinal));
            BadInput.NoControlCharacters(lines);
            Assert.Equal(["config.json"], Directory.GetFileSystemEntries(_sandbox).Select(Path.GetFileName));
        }, iter: BadInput.Cases, threads: 1);

        // Both outcomes were reached, so neither branch above went untested.
        Assert.True(taken > 50 && refused > 50, $"taken {taken}, refused {refused}");
        Assert.Equal(dataBefore, DataFiles(game));
    }

    /// <summary>What the data folder holds once the game's queued writes are on disk.</summary>
    private static string[] DataFiles(ServicesGame game)
    {
        game.Game.FlushFiles();
        return Directory.GetFileSystemEntries(game.Host.Engine.Platform.DataDirectory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
    }
}
