using Spadework.Engine.Hosting;
using Spadework.Engine.Imaging;
using Spadework.Promo.Database;
using Spadework.Services.Clients;

namespace Spadework.Promo;

/// <summary>The platform clients the promotion uses: the catalogue's database and the icon loader.</summary>
public sealed class PromoClients
{
    public PromoClients(IRealtimeDatabaseClient database, IImageLoader imageLoader)
    {
        Database = database ?? throw new ArgumentNullException(nameof(database));
        ImageLoader = imageLoader ?? throw new ArgumentNullException(nameof(imageLoader));
    }

    public IRealtimeDatabaseClient Database { get; }

    public IImageLoader ImageLoader { get; }

    /// <summary>The database over its REST form at <see cref="Settings.DatabaseUrl"/> and the HTTP image loader.</summary>
    /// <param name="http">Shared with the other clients; may be null when no service talks to the network.</param>
    public static PromoClients ForSettings(Settings settings, GameEngine engine, HttpClient? http)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(engine);
        if (ServiceAddress.TryParseHttp(settings.DatabaseUrl, out _)) ArgumentNullException.ThrowIfNull(http);
        return new PromoClients(new RestRealtimeDatabaseClient(settings, http, engine.Log), new HttpImageLoader(engine, http) { MaxDimension = IconLimits.MaxDimension });
    }
}
