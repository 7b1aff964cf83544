namespace Spadework.Ads.Client;

/// <summary>What an ad load asks the network for: network extras as key/value strings, nothing else.</summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<KeyValuePair<string, string>> extras) => Extras = extras;

    /// <summary>The extras in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; }

    public static AdRequestBuilder Builder() => new();
}
