using System.Text;

namespace Spadework;

/// <summary>
/// Addresses of the pages and hosted services the app talks to, read from environment variables.
/// None is needed to play: an unset service address leaves that service off.
/// </summary>
public sealed record Settings
{
    public const string StoreUrlVariable = "SPADEWORK_STORE_URL";
    public const string PrivacyUrlVariable = "SPADEWORK_PRIVACY_URL";
    public const string RemoteConfigUrlVariable = "SPADEWORK_REMOTE_CONFIG_URL";
    public const string AnalyticsUrlVariable = "SPADEWORK_ANALYTICS_URL";
    public const string MessagesUrlVariable = "SPADEWORK_MESSAGES_URL";
    public const string AdServerUrlVariable = "SPADEWORK_AD_SERVER_URL";
    public const string DatabaseUrlVariable = "SPADEWORK_DATABASE_URL";
    public const string DatabaseAuthVariable = "SPADEWORK_DATABASE_AUTH";

    public const string DefaultStoreUrl = "https://spadework.example.com/store";
    public const string DefaultPrivacyUrl = "https://spadework.example.com/privacy";

    private const string Hidden = "***";

    /// <summary>The app's store page.</summary>
    public string StoreUrl { get; init; } = DefaultStoreUrl;

    /// <summary>The privacy-policy page.</summary>
    public string PrivacyUrl { get; init; } = DefaultPrivacyUrl;

    /// <summary>The remote configuration document: an http or https address, or a file path.</summary>
    public string? RemoteConfigUrl { get; init; }

    /// <summary>Where analytics batches are posted.</summary>
    public string? AnalyticsUrl { get; init; }

    /// <summary>A server-sent-events stream of push messages.</summary>
    public string? MessagesUrl { get; init; }

    /// <summary>The ad server's base address.</summary>
    public string? AdServerUrl { get; init; }

    /// <summary>The hosted JSON database's base address.</summary>
    public string? DatabaseUrl { get; init; }

    /// <summary>The database's access secret. Printing a <see cref="Settings"/> shows it as "***".</summary>
    public string? DatabaseAuth { get; init; }

    /// <param name="getEnv">Reads one environment variable; the process environment when null.</param>
    public static Settings FromEnvironment(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        return new Settings
        {
            StoreUrl = Address(getEnv(StoreUrlVariable)) ?? DefaultStoreUrl,
            PrivacyUrl = Address(getEnv(PrivacyUrlVariable)) ?? DefaultPrivacyUrl,
            RemoteConfigUrl = Address(getEnv(RemoteConfigUrlVariable)),
            AnalyticsUrl = Address(getEnv(AnalyticsUrlVariable)),
            MessagesUrl = Address(getEnv(MessagesUrlVariable)),
            AdServerUrl = Address(getEnv(AdServerUrlVariable)),
            DatabaseUrl = Address(getEnv(DatabaseUrlVariable)),
            DatabaseAuth = Secret(getEnv(DatabaseAuthVariable)),
        };
    }

    private static string? Address(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    // A secret is taken as written; only a blank one counts as unset.
    private static string? Secret(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("StoreUrl = ").Append(StoreUrl)
            .Append(", PrivacyUrl = ").Append(PrivacyUrl)
            .Append(", RemoteConfigUrl = ").Append(RemoteConfigUrl)
            .Append(", AnalyticsUrl = ").Append(AnalyticsUrl)
            .Append(", MessagesUrl = ").Append(MessagesUrl)
            .Append(", AdServerUrl = ").Append(AdServerUrl)
            .Append(", DatabaseUrl = ").Append(DatabaseUrl)
            .Append(", DatabaseAuth = ").Append(DatabaseAuth == null ? null : Hidden);
        return true;
    }
}
