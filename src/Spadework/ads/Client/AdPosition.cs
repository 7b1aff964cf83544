namespace Spadework.Ads.Client;

/// <summary>Where a banner sits on the game screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}
