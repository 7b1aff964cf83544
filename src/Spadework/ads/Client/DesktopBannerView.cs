using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;
using Spadework.SceneSetup.Layout;

namespace Spadework.Ads.Client;

/// <summary>
/// A banner on the ad layer at its standard size, scaled like the rest of the UI and never widened, centred at the
/// top (in the middle of the in-game bar's row where the screen is wide enough, else just under the bar) or at
/// the bottom of the game screen. A click opens the ad: opening, leaving the application, closed.
/// </summary>
internal sealed class DesktopBannerView : DesktopAd, IBannerView
{
    private readonly GameObject _root;
    private bool _showRequested;

    public DesktopBannerView(DesktopAdClient client, string unitId, AdSize size, AdPosition position) : base(client, unitId)
    {
        var layer = client.BannerLayer();
        _root = layer.Scene.CreateObject("Ad_Banner", layer);
        var rect = _root.AddComponent<UiRect>();
        var extent = new Vector2(size.Width, size.Height);
        if (position == AdPosition.Top)
            Fluid.On(_root, frame => rect.Place(new Vector2(0.5f, 0f), extent,
                new Vector2(0, frame.BannerTop + size.Height / 2f)));
        else
            rect.Place(new Vector2(0.5f, 1f), extent, new Vector2(0, -size.Height / 2f));
        _root.AddComponent<UiButton>().Styled().AddListener(OnClick);
        _root.SetActive(false);
    }

    protected override GameObject Root => _root;

    /// <summary>Shows the banner now when loaded, else as soon as it loads.</summary>
    public void Show()
    {
        if (IsDestroyed) return;
        _showRequested = true;
        if (HasCreative) _root.SetActive(true);
    }

    protected override void PutCreative(AdCreative creative)
    {
        AdArt.Clear(_root);
        if (creative.IsTest) AdArt.TestBanner(_root);
        else AdArt.ServedImage(_root, creative.Image!);
        if (_showRequested) _root.SetActive(true);
    }

    private void OnClick()
    {
        RaiseOpening();
        RaiseLeftApplication();
        RaiseClosed();
    }
}
