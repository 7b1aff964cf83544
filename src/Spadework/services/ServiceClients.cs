using Spadework.Ads.Client;
using Spadework.Engine.Hosting;
using Spadework.Services.Clients;

namespace Spadework.Services;

/// <summary>The platform clients the hosted services and the ads run on.</summary>
public sealed class ServiceClients : IDisposable
{
    public ServiceClients(IDependencyChecker dependencies, IRemoteConfigClient remoteConfig, IAnalyticsClient analytics,
        IMessagingClient messaging, IAdClient ads)
    {
        Dependencies = dependencies ?? throw new ArgumentNullException(nameof(dependencies));
        RemoteConfig = remoteConfig ?? throw new ArgumentNullException(nameof(remoteConfig));
        Analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        Messaging = messaging ?? throw new ArgumentNullException(nameof(messaging));
        Ads = ads ?? throw new ArgumentNullException(nameof(ads));
    }

    public IDependencyChecker Dependencies { get; }
    public IRemoteConfigClient RemoteConfig { get; }
    public IAnalyticsClient Analytics { get; }
    public IMessagingClient Messaging { get; }
    public IAdClient Ads { get; }

    /// <summary>
    /// The log's budget for what the push stream sends: the game's lines for each message and the messaging
    /// client's for each malformed one draw on it together.
    /// </summary>
    public MessageLogLimit PushMessageLog { get; init; } = new();

    /// <summary>
    /// The desktop clients. A service whose address is not set stays off: its task still completes
    /// (the remote configuration reports a failed fetch), so the game starts on the defaults.
    /// </summary>
    /// <param name="http">Shared by every client that talks to the network; may be null when none does.</param>
    public static ServiceClients ForSettings(Settings settings, GameEngine engine, HttpClient? http)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(engine);
        var pushMessageLog = new MessageLogLimit();
        return new ServiceClients(
            new DesktopDependencyChecker(engine.Platform.DataDirectory, settings, engine.Log),
            new HttpRemoteConfigClient(settings, http, engine.Log),
            new HttpAnalyticsClient(settings, http, engine.Log),
            new SseMessagingClient(settings, http, engine.Log) { LogLimit = pushMessageLog },
            new DesktopAdClient(engine, settings, http))
        {
            PushMessageLog = pushMessageLog,
        };
    }

    /// <summary>Stops the clients' background work (analytics sending, the message stream).</summary>
    public void Dispose()
    {
        (Analytics as IDisposable)?.Dispose();
        (Messaging as IDisposable)?.Dispose();
    }
}
