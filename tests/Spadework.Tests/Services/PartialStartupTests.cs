using System.Diagnostics;
using Spadework.SceneSetup;
using Spadework.TestSupport;

namespace Spadework.Tests.Services;

/// <summary>
/// One bad setting no longer turns every service off: the service it belongs to fails on its own with a line
/// naming the setting, and the remote configuration, the promotion from the cache and the ads all start.
/// The remote document also carries members of every other kind, under keys the game does not read.
/// </summary>
public sealed class PartialStartupTests
{
    private const string Document = """
        {"ads_status":1,"velmoragames_status":1,"velmoragames_version":0,"android_admob_banner":"unit-b",
         "unread_flag":true,"unread_null":null,"unread_list":[1,"x"],"unread_object":{"a":{"b":[false]}}}
        """;

    private const string Cache = """{"adVersion":0,"velmoragames":[{"game_icon_url":"","game_name":"Card Duel","game_playstore_url":"https://s.test/"}]}""";

    public static TheoryData<string> BadSettings => new()
    {
        Settings.StoreUrlVariable, Settings.PrivacyUrlVariable, Settings.RemoteConfigUrlVariable, Settings.AnalyticsUrlVariable,
        Settings.MessagesUrlVariable, Settings.AdServerUrlVariable, Settings.DatabaseUrlVariable,
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_address_fails_only_its_own_service_with_a_line_naming_the_setting(string variable)
    {
        string folder = Path.Combine(Path.GetTempPath(), "spadework-partial-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string document = Path.Combine(folder, "config.json");
        File.WriteAllText(document, Document);
        const string bad = "not an address";
        var settings = new Settings
        {
            StoreUrl = variable == Settings.StoreUrlVariable ? bad : Settings.DefaultStoreUrl,
            PrivacyUrl = variable == Settings.PrivacyUrlVariable ? bad : Settings.DefaultPrivacyUrl,
            RemoteConfigUrl = variable == Settings.RemoteConfigUrlVariable ? "ftp://config.test/x" : document,
            AnalyticsUrl = variable == Settings.AnalyticsUrlVariable ? bad : null,
            MessagesUrl = variable == Settings.MessagesUrlVariable ? bad : null,
            AdServerUrl = variable == Settings.AdServerUrlVariable ? bad : null,
            DatabaseUrl = variable == Settings.DatabaseUrlVariable ? bad : null,
        };
        try
        {
            // Nothing here is http, so the game's own clients run without a network client, as the desktop host makes them.
            bool database = variable == Settings.DatabaseUrlVariable;
            using var game = new GameFixture(clients: engine => SceneClients.ForSettings(settings, engine, http: null), configure: main =>
            {
                main.Services.settings = settings;
                main.Menu.settings = settings;
                Directory.CreateDirectory(main.Services.Engine.Platform.DataDirectory);
                // An older cache sends the promotion to the database, whose address is the bad one.
                File.WriteAllText(Path.Combine(main.Services.Engine.Platform.DataDirectory, "velmoragames.json"),
                    database ? Cache.Replace("\"adVersion\":0", "\"adVersion\":-1") : Cache);
            });
            var lines = () => game.Host.Log.Lines;
            StepUntil(game, () => lines().Any(l => l.StartsWith("Ad show status = ", StringComparison.Ordinal)));
            if (variable is Settings.MessagesUrlVariable or Settings.AdServerUrlVariable or Settings.DatabaseUrlVariable)
                StepUntil(game, () => lines().Any(l => l.Contains(variable, StringComparison.Ordinal)));

            Assert.DoesNotContain(lines(), l => l.StartsWith("ERROR: Could not resolve all hosted service dependencies", StringComparison.Ordinal));
            Assert.Contains("Enabling data collection.", lines());
            Assert.Contains(lines(), l => l.Contains(variable, StringComparison.Ordinal));
            if (variable == Settings.RemoteConfigUrlVariable)
            {
                // Without its document the game runs on the defaults, as after any failed fetch.
                Assert.Contains("Fetch failed for unknown reason", lines());
                Assert.Contains("Ad show status = FALSE", lines());
                return;
            }
            Assert.Contains("Fetch completed successfully!", lines());
            Assert.Contains(database ? "Load from server, data version mismatch" : "Load from local", lines());
            Assert.Equal(!database, game.Scene.Services.isGamePromoReady);
            Assert.Contains(lines(), l => l.StartsWith("Ad show status = TRUEAPP=>BANNER=>unit-b", StringComparison.Ordinal));
            Assert.Contains("initializing admob", lines());
            // Members of other kinds under keys the game does not read are not even mentioned.
            Assert.DoesNotContain(lines(), l => l.Contains("unread_", StringComparison.Ordinal));

            // The menu's store actions still write their lines and send their events; only the page stays shut.
            game.Scene.Menu.RateUs();
            game.Scene.Menu.MoreGames();
            Assert.Contains("LOG_EVENT = ButtonClick_RateUsGameButton", lines());
            Assert.Contains("LOG_EVENT = ButtonClick_MoreGameButton", lines());
            if (variable == Settings.StoreUrlVariable) Assert.Empty(game.Host.UrlOpener.Opened);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void StepUntil(GameFixture game, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15)) Assert.Fail("Timed out:\n" + string.Join("\n", game.Host.Log.Lines));
            game.Host.Step();
            Thread.Sleep(1);
        }
    }
}
