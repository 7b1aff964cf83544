using Spadework.Ads.Client;

namespace Spadework.TestSupport.Fakes;

/// <summary>An ad client for tests: keeps every initialisation and every ad it made, in order.</summary>
public sealed class FakeAdClient : IAdClient
{
    private readonly List<string> _appIds = new();
    private readonly List<FakeBannerView> _banners = new();
    private readonly List<FakeInterstitialAd> _interstitials = new();
    private readonly List<FakeAd> _created = new();

    public IReadOnlyList<string> InitializedAppIds => _appIds;

    public IReadOnlyList<FakeBannerView> Banners => _banners;

    public IReadOnlyList<FakeInterstitialAd> Interstitials => _interstitials;

    /// <summary>Every ad made, banners and interstitials, in the order they were made.</summary>
    public IReadOnlyList<FakeAd> Created => _created;

    public void Initialize(string appId) => _appIds.Add(appId);

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new FakeBannerView(unitId, size, position);
        _banners.Add(banner);
        _created.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var interstitial = new FakeInterstitialAd(unitId);
        _interstitials.Add(interstitial);
        _created.Add(interstitial);
        return interstitial;
    }
}
