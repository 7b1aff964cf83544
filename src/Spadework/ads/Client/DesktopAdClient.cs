using Spadework.Services.Clients;
using Spadework.Engine.Hosting;
using Spadework.Engine.Scene;
using Spadework.Engine.Threading;
using Spadework.Engine.Ui;

namespace Spadework.Ads.Client;

/// <summary>
/// The ad client of the desktop game. The network's public test units get a built-in test creative
/// after a short wait on the game clock; any other unit is an image (PNG or JPEG) fetched from
/// <see cref="Settings.AdServerUrl"/>. Without a server, or when the fetch or the image fails, the ad
/// raises failed-to-load with the reason. Interstitials are drawn on their own layer, "Canvas_Ads", above every
/// layer of the game; the banner on "Canvas_Banner", above the menu and the table but under every dialog's
/// backdrop, so a dialog covers it and no click goes through to it. Every event is raised on the main thread
/// through the dispatcher.
/// Call it from the main thread.
/// </summary>
public sealed class DesktopAdClient : IAdClient
{
    public const string LayerName = "Canvas_Ads";
    public const int LayerDrawingOrder = Ui.DrawingOrder.AdLayer;
    public const string BannerLayerName = "Canvas_Banner";

    public const int BannerLayerDrawingOrder = Ui.DrawingOrder.BannerLayer;
    public const long MaxCreativeBytes = 2 * 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly GameEngine _engine;
    private readonly AdCreativeSource _source;
    private GameObject? _layer;
    private GameObject? _bannerLayer;
    private AdScheduler? _scheduler;

    /// <param name="http">Shared with the other service clients; may be null unless the ad server is an http or https address.</param>
    public DesktopAdClient(GameEngine engine, Settings settings, HttpClient? http, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        // A set but unusable address fails each ad request with a line naming the setting; it needs no client.
        if (ServiceAddress.TryParseHttp(settings.AdServerUrl, out _)) ArgumentNullException.ThrowIfNull(http);
        _source = new AdCreativeSource(http, settings.AdServerUrl, MaxCreativeBytes, timeout ?? DefaultTimeout);
    }

    /// <summary>How long a test creative takes to "load", in game seconds.</summary>
    public float TestLoadDelaySeconds { get; init; } = 0.5f;

    /// <summary>The app identifier given to <see cref="Initialize"/>, or null before.</summary>
    public string? AppId { get; private set; }

    public void Initialize(string appId) => AppId = appId ?? string.Empty;

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new DesktopBannerView(this, unitId, size, position);

    public IInterstitialAd CreateInterstitial(string unitId) => new DesktopInterstitialAd(this, unitId);

    /// <summary>The ad layer, made on first use; it survives scene loads.</summary>
    internal GameObject Layer()
    {
        if (_layer is { IsAlive: true }) return _layer;
        _layer = _engine.Scene.CreateObject(LayerName);
        _layer.DontDestroyOnLoad = true;
        _layer.AddComponent<UiCanvas>().SortOrder = LayerDrawingOrder;
        _scheduler = _layer.AddComponent<AdScheduler>();
        return _layer;
    }

    /// <summary>The banner's layer, made on first use; it survives scene loads.</summary>
    internal GameObject BannerLayer()
    {
        Layer();
        if (_bannerLayer is { IsAlive: true }) return _bannerLayer;
        _bannerLayer = _engine.Scene.CreateObject(BannerLayerName);
        _bannerLayer.DontDestroyOnLoad = true;
        _bannerLayer.AddComponent<UiCanvas>().SortOrder = BannerLayerDrawingOrder;
        return _bannerLayer;
    }

    internal void Post(Action work) => _engine.Dispatcher.Post(work);

    /// <summary>Finds the creative for one load and hands it over on the main thread.</summary>
    internal void Load(string unitId, AdRequest request, Action<AdCreative> done)
    {
        if (TestAdUnits.IsTestUnit(unitId))
        {
            Layer();
            _scheduler!.After(TestLoadDelaySeconds, () => Post(() => done(AdCreative.Test)));
            return;
        }

        string? problem = _source.Problem(unitId);
        if (problem != null)
        {
            Post(() => done(AdCreative.Failed(problem)));
            return;
        }

        _ = _source.FetchAsync(unitId, request).ContinueWith(
            fetch => Post(() => done(fetch.ResultOr(AdCreative.Failed("The ad request did not finish")))),
            TaskScheduler.Default);
    }
}
