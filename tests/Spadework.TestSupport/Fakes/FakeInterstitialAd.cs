using Spadework.Ads.Client;

namespace Spadework.TestSupport.Fakes;

/// <summary>An interstitial for tests: <see cref="FakeAd.RaiseLoaded"/> makes it loaded; showing it counts and puts it on screen until it is closed.</summary>
public sealed class FakeInterstitialAd : FakeAd, IInterstitialAd
{
    public FakeInterstitialAd(string unitId) : base(unitId) { }

    /// <summary>What <see cref="IsLoaded"/> answers.</summary>
    public bool Ready { get; set; }

    public int ShowCount { get; private set; }

    public bool IsShowing { get; private set; }

    public bool IsLoaded() => Ready;

    public void Show()
    {
        if (!Ready || IsShowing) return;
        ShowCount++;
        IsShowing = true;
    }

    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        RaiseClosed();
    }

    public override void RaiseLoaded()
    {
        Ready = true;
        base.RaiseLoaded();
    }
}
