using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Scene;

namespace Spadework.Ads.Client;

/// <summary>
/// A full-screen ad over the whole game screen: a backdrop that catches every tap, the creative
/// (a click on it leaves the application) and a close control, which hides the ad and raises closed.
/// It can be shown once.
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

    public bool IsLoaded() => HasCreative && !_shown && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        _shown = true;
        _root.SetActive(true);
        RaiseOpening();
    }

    protected override void PutCreative(AdCreative creative)
    {
        AdArt.Clear(_root);
        var creativeObject = creative.IsTest ? AdArt.TestInterstitial(_root) : AdArt.ServedFullScreen(_root, creative.Image!);
        creativeObject.AddComponent<UiButton>().Styled().AddListener(RaiseLeftApplication);
        AdArt.CloseControl(_root).AddListener(Close);
    }

    private void Close()
    {
        if (!_root.ActiveSelf) return;
        _root.SetActive(false);
        RaiseClosed();
    }
}
