namespace Spadework.Ads.Client;

/// <summary>A full-screen ad that is shown once, after it has loaded.</summary>
public interface IInterstitialAd : IAd
{
    /// <summary>Whether <see cref="Show"/> would show it. An ad on screen still counts as loaded: asking to show it again changes nothing.</summary>
    bool IsLoaded();

    /// <summary>Covers the game screen when loaded; does nothing otherwise, or while it is already on screen.</summary>
    void Show();

    /// <summary>True from <see cref="Show"/> until the ad is closed.</summary>
    bool IsShowing { get; }

    /// <summary>Closes the ad on screen as its own close control does, raising closed; nothing when it is not on screen.</summary>
    void Close();
}
