/*
 * Keeps the size and position a banner was made with and counts Show calls, which need no earlier
 * load; FakeAd supplies loading and events.
 */
using Spadework.Ads.Client;

namespace Spadework.TestSupport.Fakes;

/// <summary>A banner for tests; see <see cref="FakeAd"/>.</summary>
public sealed class FakeBannerView : FakeAd, IBannerView
{
    public FakeBannerView(string unitId, AdSize size, AdPosition position) : base(unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public int ShowCount { get; private set; }

    public void Show() => ShowCount++;
}
