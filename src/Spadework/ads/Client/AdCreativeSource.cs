using Spadework.Engine.Diagnostics;
using Spadework.Engine.Imaging;
using Spadework.Services.Clients;

namespace Spadework.Ads.Client;

/// <summary>
/// Fetches one creative from the ad server: GET base + "/" + escaped unit + "?" + the request's extras,
/// bounded in size and time, decoded as PNG or JPEG off the main thread.
/// </summary>
internal sealed class AdCreativeSource
{
    /// <summary>
    /// The widest and tallest creative accepted, in pixels, checked before it is decoded (as icons are): a full
    /// screen ad of a tall phone fits, a 4096 × 4096 one counts as a failed load instead of 64 MB of pixels.
    /// </summary>
    public const int MaxDimension = 2048;

    private readonly HttpClient? _http;
    private readonly string? _serverUrl;
    private readonly long _maxBytes;
    private readonly TimeSpan _timeout;

    public AdCreativeSource(HttpClient? http, string? serverUrl, long maxBytes, TimeSpan timeout)
    {
        _http = http;
        _serverUrl = serverUrl;
        _maxBytes = maxBytes;
        _timeout = timeout;
    }

    /// <summary>The failure to report at once, before any network call, or null when a fetch can start.</summary>
    public string? Problem(string unitId)
    {
        if (_serverUrl == null) return $"No ad server is set ({Settings.AdServerUrlVariable})";
        if (!ServiceAddress.TryParseHttp(_serverUrl, out var server) || !string.IsNullOrEmpty(server.Query) || !string.IsNullOrEmpty(server.Fragment))
            return $"{Settings.AdServerUrlVariable} is not a plain http or https address";
        if (string.IsNullOrEmpty(unitId)) return "No ad unit identifier";
        return null;
    }

    public static Uri AddressFor(string serverUrl, string unitId, AdRequest request)
    {
        string query = string.Join("&", request.Extras.Select(e => Uri.EscapeDataString(e.Key) + "=" + Uri.EscapeDataString(e.Value)));
        string address = serverUrl.TrimEnd('/') + "/" + Uri.EscapeDataString(unitId) + (query.Length > 0 ? "?" + query : "");
        return new Uri(address, UriKind.Absolute);
    }

    /// <summary>Never faults: every failure comes back as a failed creative.</summary>
    public async Task<AdCreative> FetchAsync(string unitId, AdRequest request)
    {
        try
        {
            var address = AddressFor(_serverUrl!, unitId, request);
            byte[] body = await BoundedHttp.GetBytesAsync(_http!, address, _maxBytes, _timeout, CancellationToken.None).ConfigureAwait(false);
            var reason = new LastLine();
            var image = ImageCodec.Decode(body, reason, MaxDimension);
            return image == null
                ? AdCreative.Failed("The ad creative is not an image: " + (reason.Text ?? "unreadable"))
                : AdCreative.Served(image);
        }
        catch (Exception e) when (e is HttpRequestException or TimeoutException or IOException or UriFormatException or OperationCanceledException)
        {
            return AdCreative.Failed(e.Message);
        }
    }

    /// <summary>Catches the decoder's reason for refusing the bytes.</summary>
    private sealed class LastLine : IDebugLog
    {
        private const string Prefix = "Could not decode image: ";

        public string? Text { get; private set; }

        public void Log(string message) => Text = message;

        public void LogError(string message) => Text = message.StartsWith(Prefix, StringComparison.Ordinal) ? message[Prefix.Length..] : message;
    }
}
