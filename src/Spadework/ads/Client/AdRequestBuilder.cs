/*
 * Gathers key and value pairs through chained AddExtra calls and turns them into an AdRequest in
 * Build.
 */
namespace Spadework.Ads.Client;

/// <summary>Collects the network extras of one <see cref="AdRequest"/>.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<KeyValuePair<string, string>> _extras = new();

    internal AdRequestBuilder() { }

    public AdRequestBuilder AddExtra(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        _extras.Add(new KeyValuePair<string, string>(key, value));
        return this;
    }

    /// <summary>
    /// The array is a copy, so a later AddExtra leaves built requests unchanged.
    /// </summary>
    public AdRequest Build() => new(_extras.ToArray());
}
