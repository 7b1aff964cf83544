using Spadework.Ads.Client;
using Spadework.Engine.Scene;
using Spadework.Ui;

namespace Spadework.Ads;

/// <summary>The banner at the top of the screen and the interstitial shown at the score panel, the winner panel and on leaving.</summary>
public sealed partial class AdManager : Component
{
    public static AdManager instance = null!;

    private IBannerView? bannerView = null;
    private IInterstitialAd? interstitial = null;
    private bool isAdInitialize = false;
    private bool isDebugBuild = false;
    private string APP_ID = string.Empty;
    private string BANNER_ID = string.Empty;
    private string INTERSTITIAL_ID = string.Empty;

    // A development build always asks for the network's public test units.
    private readonly string testBannerId = TestAdUnits.Banner;
    private readonly string testInterstitialId = TestAdUnits.Interstitial;

    /// <summary>The platform's ad client, set by the scene from the host's choice.</summary>
    public IAdClient? adClient;

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad = true;
    }

    protected override void Start()
    {
        isDebugBuild = Engine.IsDevelopmentBuild;
    }

    /// <summary>Starts ads with the identifiers of the remote configuration: a banner and an interstitial are requested.</summary>
    public void InitializeAdMob(string appid, string bannerid, string interstitialid)
    {
        APP_ID = appid;
        BANNER_ID = bannerid;
        INTERSTITIAL_ID = interstitialid;
        Debug.Log("initializing admob");
        Client.Initialize(APP_ID);
        RequestBanner();
        RequestInterstitial();
        isAdInitialize = true;
    }

    /// <summary>Shows the interstitial when one is loaded, otherwise asks for a new one; does nothing before ads start.</summary>
    public void ShowInterstitial()
    {
        if (!isAdInitialize) return;
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            if (interstitial.IsShowing) ShowOnOpenLayers();
            return;
        }
        RequestInterstitial();
        Debug.Log("Interstitial is not ready yet");
    }

    /// <summary>An interstitial covers the screen now.</summary>
    internal bool InterstitialShowing => interstitial is { IsShowing: true };

    /// <summary>The drawn object of the interstitial on screen, when the ad client draws it in the scene.</summary>
    internal Engine.Scene.GameObject? InterstitialObject =>
        InterstitialShowing && interstitial is DesktopInterstitialAd drawn ? drawn.ScreenObject : null;

    /// <summary>Closes the interstitial on screen the way its close control does.</summary>
    internal void CloseInterstitial()
    {
        interstitial?.Close();
        OffOpenLayers();
    }

    private Engine.Scene.GameObject? interstitialOnStack;

    /// <summary>
    /// The interstitial on screen stands over everything. An ad drawn in the scene leaves the stack the moment it is
    /// hidden, whoever hides it; one drawn by the platform leaves it when it reports itself closed.
    /// </summary>
    private void ShowOnOpenLayers()
    {
        var drawn = InterstitialObject;
        interstitialOnStack = drawn;
        if (drawn != null && drawn.GetComponent<ModalMember>() == null) ModalMember.On(drawn, LayerKind.Interstitial);
        else OpenLayers.Push(LayerKind.Interstitial, drawn);
    }

    private void OffOpenLayers()
    {
        if (interstitial is { IsShowing: true }) return;
        OpenLayers.Pop(LayerKind.Interstitial, interstitialOnStack);
        interstitialOnStack = null;
    }

    private IAdClient Client => adClient ?? throw new InvalidOperationException("AdManager has no ad client: the scene sets it.");
}
