/*
 * Checks how Settings is built from environment variables and how it prints.
 * Settings.FromEnvironment takes a lookup function, so the tests pass a dictionary and leave the
 * process environment alone. Blank values count as unset, and printing masks the database secret.
 */
namespace Spadework.Tests.Services.Clients;

public class SettingsTests
{
    [Fact]
    public void Unset_and_empty_variables_give_the_defaults()
    {
        // Covers three kinds of unset: empty text, spaces, and names missing from the dictionary,
        // for which the lookup returns null. The store and privacy addresses fall back to
        // defaults; the other properties become null.
        var env = new Dictionary<string, string?>
        {
            [Settings.StoreUrlVariable] = "",
            [Settings.DatabaseUrlVariable] = "   ",
            [Settings.DatabaseAuthVariable] = "",
        };
        var settings = Settings.FromEnvironment(name => env.GetValueOrDefault(name));

        Assert.Equal("https://spadework.example.com/store", settings.StoreUrl);
        Assert.Equal("https://spadework.example.com/privacy", settings.PrivacyUrl);
        Assert.Null(settings.RemoteConfigUrl);
        Assert.Null(settings.AnalyticsUrl);
        Assert.Null(settings.MessagesUrl);
        Assert.Null(settings.AdServerUrl);
        Assert.Null(settings.DatabaseUrl);
        Assert.Null(settings.DatabaseAuth);
    }

    [Fact]
    public void Every_variable_is_read()
    {
        // The names are spelled out instead of taken from the constants, so renaming a variable
        // breaks this test. The spaces around the config path must be trimmed away.
        var env = new Dictionary<string, string?>
        {
            ["SPADEWORK_STORE_URL"] = "https://s.test/store",
            ["SPADEWORK_PRIVACY_URL"] = "https://s.test/privacy",
            ["SPADEWORK_REMOTE_CONFIG_URL"] = " /tmp/config.json ",
            ["SPADEWORK_ANALYTICS_URL"] = "http://127.0.0.1:1/analytics",
            ["SPADEWORK_MESSAGES_URL"] = "http://127.0.0.1:1/messages",
            ["SPADEWORK_AD_SERVER_URL"] = "http://127.0.0.1:1/ads",
            ["SPADEWORK_DATABASE_URL"] = "http://127.0.0.1:1/db",
            ["SPADEWORK_DATABASE_AUTH"] = "token-123",
        };
        var settings = Settings.FromEnvironment(name => env.GetValueOrDefault(name));

        // The values all differ, so comparing whole objects also catches one that lands in the
        // wrong property.
        Assert.Equal(new Settings
        {
            StoreUrl = "https://s.test/store",
            PrivacyUrl = "https://s.test/privacy",
            RemoteConfigUrl = "/tmp/config.json",
            AnalyticsUrl = "http://127.0.0.1:1/analytics",
            MessagesUrl = "http://127.0.0.1:1/messages",
            AdServerUrl = "http://127.0.0.1:1/ads",
            DatabaseUrl = "http://127.0.0.1:1/db",
            DatabaseAuth = "token-123",
        }, settings);
    }

    [Fact]
    public void Printing_the_settings_hides_the_database_secret()
    {
        var settings = new Settings { DatabaseUrl = "http://127.0.0.1:1/db", DatabaseAuth = "very-secret-value" };

        string printed = settings.ToString();

        Assert.DoesNotContain("very-secret-value", printed);
        Assert.Contains("DatabaseAuth = ***", printed);
        Assert.Contains("DatabaseUrl = http://127.0.0.1:1/db", printed);
        // With no secret set there is no mask, so the printed text still tells whether one was
        // configured.
        Assert.DoesNotContain("***", new Settings().ToString());
    }
}
