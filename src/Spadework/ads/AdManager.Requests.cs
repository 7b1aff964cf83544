using Spadework.Ads.Client;

namespace Spadework.Ads;

public sealed partial class AdManager
{
    /// <summary>A fresh request for general audiences only; no other targeting.</summary>
#pragma warning disable CA1822 // one of the manager's operations, as its design gives it
    private AdRequest CreateAdRequest() => AdRequest.Builder().AddExtra("max_ad_content_rating", "G").Build();
#pragma warning restore CA1822

    private void RequestBanner()
    {
        if (isDebugBuild) BANNER_ID = testBannerId;
        // The old banner keeps its handlers: a destroyed ad raises nothing more.
        bannerView?.Destroy();
        bannerView = Client.CreateBanner(BANNER_ID, AdSize.Banner, AdPosition.Top);
        bannerView.Loaded += HandleAdLoaded;
        bannerView.FailedToLoad += HandleAdFailedToLoad;
        bannerView.Opening += HandleAdOpened;
        bannerView.Closed += HandleAdClosed;
        bannerView.LeftApplication += HandleAdLeftApplication;
        bannerView.LoadAd(CreateAdRequest());
    }

    private void RequestInterstitial()
    {
        if (isDebugBuild) INTERSTITIAL_ID = testInterstitialId;
        interstitial?.Destroy();
        interstitial = Client.CreateInterstitial(INTERSTITIAL_ID);
        // An old ad that went with its object leaves nothing in front.
        OffOpenLayers();
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Opening += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeftApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
    }
}
