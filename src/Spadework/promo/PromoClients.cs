using Spadework.Engine.Hosting;
using Spadework.Engine.Imaging;
using Spadework.Promo.Database;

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
    public static PromoClients CreateDefault(Settings settings, GameEngine engine, HttpClient http)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(http);
        return new PromoClients(new RestRealtimeDatabaseClient(settings, http, engine.Log), new HttpImageLoader(engine, http));
    }
}
