namespace Spadework.Ads.Client;

/// <summary>An ad's size in the game screen's reference units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The ad network's standard banner, 320 x 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}
