using Spadework.Engine.Diagnostics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Promo;
using Spadework.Ui;

namespace Spadework.Services;

/// <summary>
/// Starts the hosted services (remote configuration, analytics, messages) and holds the promotion catalogue,
/// the promotion panel and the icon cache; those halves live in the partial files beside this one.
/// </summary>
public sealed partial class FirebaseManager : Component
{
    public static FirebaseManager instance = null!;

    public UiCanvas promoUICanvas = null!;
    public GameObject updatePanel = null!;
    public UiButton velmoraGamesButton = null!;
    public bool isGamePromoReady;

    public GameObject gamePromoPanel = null!;
    public GameObject gameContentParent = null!;
    public Template genericGameItem = null!;
    private VelmoraGames? myGameAdsData = null;

    /// <summary>The store page and the service endpoints.</summary>
    public Settings settings = new();

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad = true;
        BindPromoCanvas(DrawingOrder.PromoLayerAtStart);
        gamePromoPanel.SetActive(false);
        updatePanel.SetActive(false);
        velmoraGamesButton.GameObject.SetActive(false);
        APP_VERSION_VALUE = ReadAppVersion(Engine.AppVersion);
    }

    /// <summary>
    /// Logs the event and hands it to the analytics client; it does not wait for the services' start-up. A name
    /// can carry a served game's name: the log line escapes it, the analytics client gets it as it is.
    /// </summary>
    public void SendCustomAnalyticsEvent(string eventName)
    {
        Debug.Log("LOG_EVENT = " + LogText.Printable(eventName));
        HandEventToAnalytics(eventName);
    }

    partial void HandEventToAnalytics(string eventName);

    internal VelmoraGames? LastCatalogueFromDatabase => myGameAdsData;
}
