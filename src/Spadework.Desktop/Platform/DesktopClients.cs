using Spadework.Engine.Hosting;
using Spadework.SceneSetup;

namespace Spadework.Desktop.Platform;

/// <summary>
/// The platform clients of the desktop game, chosen from the settings. One HttpClient serves every client
/// that talks to the network, and it is made only when a service is set to an http or https address: a game
/// with nothing configured never loads the network stack or TLS.
/// </summary>
public sealed class DesktopClients : IDisposable
{
    private readonly HttpClient? _http;

    private DesktopClients(SceneClients scene, HttpClient? http)
    {
        Scene = scene;
        _http = http;
    }

    public SceneClients Scene { get; }

    public static DesktopClients Create(Settings settings, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(engine);
        var http = SceneClients.NeedsNetwork(settings) ? CreateSharedHttp() : null;
        return new DesktopClients(SceneClients.ForSettings(settings, engine, http), http);
    }

    /// <summary>
    /// Redirects are the clients' own business (each has its rule), so the handler follows none. The
    /// client sets no overall time-out either: each bounds its own requests (the documents and the ads
    /// 10 s, an icon 30 s, the message stream 10 s to connect and 60 s between events).
    /// </summary>
    private static HttpClient CreateSharedHttp() => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        // A long run still notices a service that moved to another address.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public void Dispose()
    {
        Scene.Dispose();
        _http?.Dispose();
    }
}
