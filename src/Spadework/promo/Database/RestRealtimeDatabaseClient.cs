using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Net;
using Spadework.Services.Clients;

namespace Spadework.Promo.Database;

/// <summary>
/// The REST form of a hosted JSON database: GET <c>&lt;DatabaseUrl&gt;/.json</c> reads the root
/// (a "null" body means it holds nothing), PUT writes it. The access secret goes only with writes, as the
/// escaped <c>auth</c> query parameter, and is kept out of every log line and message. Redirects: a write
/// follows none, a read only those that stay on the same scheme, host and port.
/// </summary>
public sealed class RestRealtimeDatabaseClient : IRealtimeDatabaseClient
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const long MaxBodyBytes = BoundedHttp.OneMegabyte;
    private const string Hidden = "***";
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly HttpClient? _http;
    private readonly IDebugLog _log;
    private readonly string? _auth;
    private volatile string _databaseUrl;

    /// <param name="http">The network client; without one (no database is set) every read and write fails.</param>
    public RestRealtimeDatabaseClient(Settings settings, HttpClient? http, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _http = http;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _auth = settings.DatabaseAuth;
        _databaseUrl = settings.DatabaseUrl ?? string.Empty;
    }

    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    public string DatabaseUrl
    {
        get => _databaseUrl;
        set => _databaseUrl = value ?? string.Empty;
    }

    public async Task<DataSnapshot> GetRootValueAsync()
    {
        const string what = "Database read failed";
        var (address, shown) = RootAddress(what, withSecret: false);
        Log("Database: reading " + shown);
        // The catalogue read is cached and pins the version: it may move within its server, never to another.
        byte[] body = await SendAsync(new HttpRequestMessage(HttpMethod.Get, address), what, RedirectRule.SameOrigin).ConfigureAwait(false);

        string text;
        try
        {
            text = StrictUtf8.GetString(body);
            using var _ = JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            throw Failure($"{what}: the answer is not JSON");
        }

        bool empty = text.AsSpan().Trim() is "null";
        Log(empty ? "Database: the root holds no value" : $"Database: read {body.Length} bytes");
        return new DataSnapshot(empty ? null : text);
    }

    public async Task SetRootRawJsonValueAsync(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        const string what = "Database write failed";
        try
        {
            using var _ = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            throw Failure($"{what}: the value is not JSON");
        }

        var (address, shown) = RootAddress(what, withSecret: true);
        var request = new HttpRequestMessage(HttpMethod.Put, address) { Content = new ByteArrayContent(StrictUtf8.GetBytes(json)) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        Log("Database: writing the root at " + shown);
        // A write that is redirected has not reached this database: it fails.
        await SendAsync(request, what, RedirectRule.None).ConfigureAwait(false);
        Log("Database: root written");
    }

    /// <summary>The root's address, with the secret for a write (reads never send it), and the address for logs.</summary>
    private (Uri Address, string Shown) RootAddress(string what, bool withSecret)
    {
        string baseText = _databaseUrl;
        if (!ServiceAddress.TryParseHttp(baseText, out var baseUri))
            throw Failure(baseText.Length == 0
                ? $"{what}: no database address set ({Settings.DatabaseUrlVariable})"
                : $"{what}: {Settings.DatabaseUrlVariable} is not an http or https address");
        if (baseUri.Query.Length > 0 || baseUri.Fragment.Length > 0 || baseUri.UserInfo.Length > 0)
            throw Failure($"{what}: the database address must not carry a user, a query or a fragment");
        if (_http == null) throw Failure($"{what}: the game was started without a network client for the database");

        var builder = new UriBuilder(baseUri);
        builder.Path = builder.Path.TrimEnd('/') + "/.json";
        string shown = BoundedHttp.AddressForLog(builder.Uri);
        if (withSecret && _auth != null) builder.Query = "auth=" + Uri.EscapeDataString(_auth);
        return (builder.Uri, shown);
    }

    private async Task<byte[]> SendAsync(HttpRequestMessage request, string what, RedirectRule redirects)
    {
        try
        {
            return await BoundedHttp.SendAsync(_http!, request, MaxBodyBytes, Timeout, CancellationToken.None, redirects).ConfigureAwait(false);
        }
        catch (HttpStatusException e) when (Redirects.IsRedirect(e.StatusCode ?? 0))
        {
            throw Failure($"{what}: {e.StatusText} (a write follows no redirect)", (int?)e.StatusCode);
        }
        catch (HttpStatusException e)
        {
            throw Failure($"{what}: {e.StatusText}", (int?)e.StatusCode);
        }
        catch (ResponseTooLargeException)
        {
            throw Failure($"{what}: the answer is larger than {MaxBodyBytes} bytes");
        }
        catch (TimeoutException)
        {
            throw Failure($"{what}: no answer within {Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            throw Failure($"{what}: {e.Message}");
        }
    }

    private RealtimeDatabaseException Failure(string message, int? statusCode = null)
    {
        string scrubbed = Scrub(message);
        _log.Log(scrubbed);
        return new RealtimeDatabaseException(scrubbed, statusCode);
    }

    private void Log(string line) => _log.Log(Scrub(line));

    /// <summary>Whatever a lower layer put in a message, the secret does not leave in it.</summary>
    private string Scrub(string text)
    {
        if (string.IsNullOrEmpty(_auth)) return text;
        text = text.Replace(_auth, Hidden, StringComparison.Ordinal);
        string escaped = Uri.EscapeDataString(_auth);
        return escaped == _auth ? text : text.Replace(escaped, Hidden, StringComparison.Ordinal);
    }
}
