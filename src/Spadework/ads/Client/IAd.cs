namespace Spadework.Ads.Client;

/// <summary>
/// What banners and interstitials share: five events, a load and a destroy. A destroyed ad raises
/// nothing more. Events arrive on the ad client's schedule; the desktop client raises them on the main thread.
/// </summary>
public interface IAd
{
    event EventHandler<EventArgs>? Loaded;

    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    event EventHandler<EventArgs>? Opening;

    event EventHandler<EventArgs>? Closed;

    event EventHandler<EventArgs>? LeftApplication;

    string UnitId { get; }

    void LoadAd(AdRequest request);

    void Destroy();
}
