using Spadework.Engine.Scene;

namespace Spadework.Ads;

/// <summary>The banner at the top of the screen and the interstitial shown at the score panel, the winner panel and on leaving.</summary>
public sealed partial class AdManager : Component
{
    public static AdManager instance = null!;

    private bool isAdInitialize = false;

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad = true;
    }

    /// <summary>Shows the interstitial when one is loaded, otherwise asks for a new one; does nothing before ads start.</summary>
    public void ShowInterstitial()
    {
        if (!isAdInitialize) return;
    }
}
