/*
 * Checks that SceneClients asks for a network client exactly when a service setting holds an http
 * or https address. One table of settings feeds a single theory, which compares the answer of
 * NeedsNetwork and then builds the clients with a null HttpClient to see that construction follows
 * the same rule.
 */
using Spadework.Engine.Hosting;
using Spadework.SceneSetup;

namespace Spadework.Tests.Scene;

public sealed class SceneClientsTests
{
    /// <summary>
    /// Each row is a label, the settings and the expected answer. Store and privacy pages do not
    /// count even over https, and neither do file paths, file: addresses or other schemes such as
    /// ftp and mailto.
    /// </summary>
    public static TheoryData<string, Settings, bool> Configurations => new()
    {
        { "nothing set", new Settings(), false },
        { "other store and privacy pages", new Settings { StoreUrl = "https://s.test/app", PrivacyUrl = "https://s.test/p" }, false },
        { "remote configuration from a file", new Settings { RemoteConfigUrl = "/tmp/spadework-config.json" }, false },
        { "remote configuration from a file: address", new Settings { RemoteConfigUrl = "file:///tmp/config.json" }, false },
        { "unusable addresses", new Settings { AnalyticsUrl = "ftp://a.test/x", MessagesUrl = "not an address", DatabaseUrl = "mailto:x@y" }, false },
        { "remote configuration over https", new Settings { RemoteConfigUrl = "https://c.test/config" }, true },
        { "analytics", new Settings { AnalyticsUrl = "http://127.0.0.1:9/a" }, true },
        { "messages", new Settings { MessagesUrl = "https://m.test/stream" }, true },
        { "ad server", new Settings { AdServerUrl = "https://ads.test" }, true },
        { "database", new Settings { DatabaseUrl = "https://db.test" }, true },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void Only_a_service_at_an_http_address_needs_the_network(string situation, Settings settings, bool expected)
    {
        // The label goes in as the failure message, so a failing row names itself.
        Assert.True(SceneClients.NeedsNetwork(settings) == expected, situation);

        // What needs no network is built without a network client; what needs one refuses to.
        using var host = new HeadlessHost();
        if (expected)
            Assert.Throws<ArgumentNullException>(() => SceneClients.ForSettings(settings, host.Engine, http: null));
        else
            SceneClients.ForSettings(settings, host.Engine, http: null).Dispose();
    }
}
