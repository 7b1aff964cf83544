using Spadework.Engine.Hosting;
using Spadework.Promo;
using Spadework.Promo.Database;
using Spadework.Services;
using Spadework.Services.Clients;

namespace Spadework.SceneSetup;

/// <summary>
/// Every platform client the scene's components run on: the hosted services, the ads and the promotion.
/// The host that loads the scene chooses them (the desktop program from its settings, tests and tools their own);
/// no component picks a client of its own.
/// </summary>
public sealed class SceneClients : IDisposable
{
    public SceneClients(ServiceClients services, PromoClients promo)
    {
        Services = services ?? throw new ArgumentNullException(nameof(services));
        Promo = promo ?? throw new ArgumentNullException(nameof(promo));
    }

    public ServiceClients Services { get; }

    public PromoClients Promo { get; }

    /// <summary>
    /// The desktop clients for these settings; <paramref name="http"/> is shared by those that talk to the
    /// network and may be null when <see cref="NeedsNetwork"/> says none does.
    /// </summary>
    public static SceneClients ForSettings(Settings settings, GameEngine engine, HttpClient? http) =>
        new(ServiceClients.ForSettings(settings, engine, http), PromoClients.ForSettings(settings, engine, http));

    /// <summary>
    /// Whether any service is set to an http or https address. When none is, the game never opens a
    /// connection (an unset or unusable address fails on its own, and a remote configuration file is read
    /// from disk), so the host can leave the network stack and TLS unloaded.
    /// </summary>
    public static bool NeedsNetwork(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string?[] httpOnly = [settings.AnalyticsUrl, settings.MessagesUrl, settings.AdServerUrl, settings.DatabaseUrl];
        foreach (var address in httpOnly)
            if (address != null && ServiceAddress.TryParseHttp(address, out _)) return true;
        return ServiceAddress.TryParseHttpOrFile(settings.RemoteConfigUrl, out var remote, out _) && remote != null;
    }

    /// <summary>Stops the clients' background work (analytics sending, the message stream).</summary>
    public void Dispose() => Services.Dispose();
}
