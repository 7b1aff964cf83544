namespace Spadework.Ads.Client;

/// <summary>A full-screen ad that is shown once, after it has loaded.</summary>
public interface IInterstitialAd : IAd
{
    bool IsLoaded();

    /// <summary>Covers the game screen when loaded; does nothing otherwise.</summary>
    void Show();
}
