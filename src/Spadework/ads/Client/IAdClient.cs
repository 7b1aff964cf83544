namespace Spadework.Ads.Client;

/// <summary>The mobile advertising client: initialisation and the making of banners and interstitials.</summary>
public interface IAdClient
{
    void Initialize(string appId);

    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);
}
