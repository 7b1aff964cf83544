namespace Spadework.Ads.Client;

/// <summary>A banner: once loaded, <see cref="Show"/> puts it on screen until it is destroyed.</summary>
public interface IBannerView : IAd
{
    void Show();
}
