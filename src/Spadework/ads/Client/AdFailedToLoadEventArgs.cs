namespace Spadework.Ads.Client;

/// <summary>Why an ad did not load, as the ad client words it.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message ?? string.Empty;

    public string Message { get; }
}
