using Spadework.Ads.Client;

namespace Spadework.Ads;

/// <summary>The ad client's events. They only log, show the banner or ask for the next interstitial.</summary>
public sealed partial class AdManager
{
    public void HandleAdLoaded(object? sender, EventArgs args)
    {
        Debug.Log("HandleAdLoaded event received");
        bannerView?.Show();
    }

    /// <summary>No new banner is asked for: the run goes on without one.</summary>
    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Debug.Log("HandleFailedToReceiveAd event received with message: " + args.Message);
    }

    public void HandleAdOpened(object? sender, EventArgs args) => Debug.Log("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Debug.Log("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Debug.Log("HandleAdLeftApplication event received");

    /// <summary>It waits for the next <see cref="ShowInterstitial"/>.</summary>
    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Debug.Log("HandleInterstitialLoaded event received");

    /// <summary>The next <see cref="ShowInterstitial"/> asks for a new one.</summary>
    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Debug.Log("HandleInterstitialFailedToLoad event received with message: " + args.Message);
    }

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Debug.Log("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        Debug.Log("HandleInterstitialClosed event received");
        OffOpenLayers();
        RequestInterstitial();
    }

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Debug.Log("HandleInterstitialLeftApplication event received");

    /// <summary>Unsubscribes from the current ads; the ads themselves are left as they are.</summary>
    protected override void OnDestroy()
    {
        if (bannerView != null)
        {
            bannerView.Loaded -= HandleAdLoaded;
            bannerView.FailedToLoad -= HandleAdFailedToLoad;
            bannerView.Opening -= HandleAdOpened;
            bannerView.Closed -= HandleAdClosed;
            bannerView.LeftApplication -= HandleAdLeftApplication;
        }
        if (interstitial != null)
        {
            interstitial.Loaded -= HandleInterstitialLoaded;
            interstitial.FailedToLoad -= HandleInterstitialFailedToLoad;
            interstitial.Opening -= HandleInterstitialOpened;
            interstitial.Closed -= HandleInterstitialClosed;
            interstitial.LeftApplication -= HandleInterstitialLeftApplication;
        }
    }
}
