using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;

namespace Spadework.Ads.Client;

/// <summary>
/// A full-screen ad over the whole game screen: a backdrop that catches every tap, the creative
/// (a click on it leaves the application) and a close control, which hides the ad and raises closed.
/// It can be shown once. While it is on screen it still reports itself loaded, so a second show request finds
/// it there and leaves it; only its close control (or <see cref="Close"/>) takes it away, always with closed.
/// </summary>
internal sealed class DesktopInterstitialAd : DesktopAd, IInterstitialAd
{
    private readonly GameObject _root;
    private bool _shown;

    public DesktopInterstitialAd(DesktopAdClient client, string unitId) : base(client, unitId)
    {
        var layer = client.Layer();
        _root = layer.Scene.CreateObject("Ad_Interstitial", layer);
        _root.AddComponent<UiRect>().Stretch();
        _root.SetActive(false);
    }

    protected override GameObject Root => _root;

    public bool IsLoaded() => HasCreative && !IsDestroyed && (!_shown || IsShowing);

    public bool IsShowing => _shown && !IsDestroyed && _root.ActiveSelf;

    /// <summary>The ad's full-screen object; what is in front while it is shown.</summary>
    internal GameObject ScreenObject => _root;

    public void Show()
    {
        if (!IsLoaded() || IsShowing) return;
        _shown = true;
        _root.SetActive(true);
        RaiseOpening();
    }

    /// <summary>An ad on screen is closed first, so whoever listens hears that it went away.</summary>
    public override void Destroy()
    {
        if (IsShowing)
        {
            _root.SetActive(false);
            RaiseClosedOnDestroy();
        }
        base.Destroy();
    }

    protected override void PutCreative(AdCreative creative)
    {
        AdArt.Clear(_root);
        var creativeObject = creative.IsTest ? AdArt.TestInterstitial(_root) : AdArt.ServedFullScreen(_root, creative.Image!);
        creativeObject.AddComponent<UiButton>().Styled().AddListener(RaiseLeftApplication);
        AdArt.CloseControl(_root).AddListener(Close);
    }

    public void Close()
    {
        if (!IsShowing) return;
        _root.SetActive(false);
        RaiseClosed();
    }
}
