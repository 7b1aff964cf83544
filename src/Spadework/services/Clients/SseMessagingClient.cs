using System.Buffers.Text;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Spadework.Engine.Diagnostics;

namespace Spadework.Services.Clients;

/// <summary>
/// Push messages from a server-sent-events stream at <see cref="Settings.MessagesUrl"/>, one JSON
/// message per event. The connection is made again after a drop, waiting 1 s and doubling up to
/// 30 s; a good connection starts the wait over. A fresh random registration token is made for
/// each run and raised once after <see cref="Start"/>; it is never logged or stored. Events are
/// raised on a background thread.
/// </summary>
public sealed class SseMessagingClient : IMessagingClient, IDisposable
{
    private const int TokenBytes = 32;

    private readonly object _lock = new();
    private readonly HttpClient? _http;
    private readonly IDebugLog _log;
    private readonly Uri? _address;
    private readonly bool _addressInvalid;
    private readonly string _token;
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private CancellationTokenSource? _running;
    private bool _started;
    private bool _tokenRaised;

    /// <param name="http">The network client; may be null only when no usable address is set.</param>
    public SseMessagingClient(Settings settings, HttpClient? http, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _http = http;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        if (settings.MessagesUrl != null)
        {
            if (ServiceAddress.TryParseHttp(settings.MessagesUrl, out var address)) _address = address;
            else _addressInvalid = true;
        }
        if (_address != null) ArgumentNullException.ThrowIfNull(http);
        _token = Base64Url.EncodeToString(NewTokenBytes());
    }

    /// <summary>
    /// Random bytes from the system's generator. On Linux they are read from the kernel directly:
    /// RandomNumberGenerator there loads OpenSSL (some 4 MB of memory) for 32 bytes, even with no service set.
    /// </summary>
    private static byte[] NewTokenBytes()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                using var kernel = new FileStream("/dev/urandom", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
                var bytes = new byte[TokenBytes];
                kernel.ReadExactly(bytes);
                return bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A sandbox without /dev: the library's generator will do.
            }
        }
        return RandomNumberGenerator.GetBytes(TokenBytes);
    }

    public TimeSpan InitialRetryDelay { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long a connection must stay up before the next reconnect starts from <see cref="InitialRetryDelay"/>
    /// again: a server that accepts and closes at once is backed off like one that refuses.
    /// </summary>
    public TimeSpan StableAfter { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long to wait for the stream's headers.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A stream silent for this long counts as dropped (servers send comments to keep it alive).</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    public int MaxEventChars { get; init; } = ServerSentEventReader.DefaultMaxEventChars;

    /// <summary>The log's budget for the stream, which a malformed message's line draws on like a message's lines.</summary>
    public MessageLogLimit LogLimit { get; init; } = new();

    public event EventHandler<MessageReceivedEventArgs> MessageReceived
    {
        add { lock (_lock) _messageReceived += value; }
        remove { lock (_lock) _messageReceived -= value; }
    }

    /// <summary>A handler added after <see cref="Start"/> still gets the token if nobody has had it yet.</summary>
    public event EventHandler<TokenReceivedEventArgs> TokenReceived
    {
        add
        {
            lock (_lock)
            {
                _tokenReceived += value;
                RaiseTokenOnceLocked();
            }
        }
        remove { lock (_lock) _tokenReceived -= value; }
    }

    public void Start()
    {
        lock (_lock)
        {
            if (_running != null) return;
            _running = new CancellationTokenSource();
            if (!_started)
            {
                _started = true;
                _log.Log("Push messages: registration token made for this run");
            }
            RaiseTokenOnceLocked();

            if (_address == null)
            {
                _log.Log(_addressInvalid
                    ? $"Push messages: {Settings.MessagesUrlVariable} is not an http or https address; no messages will arrive"
                    : $"Push messages: no address set ({Settings.MessagesUrlVariable}); no messages will arrive");
                return;
            }
            var stop = _running.Token;
            _ = Task.Run(() => ListenAsync(_address, stop));
        }
    }

    public void Stop()
    {
        CancellationTokenSource? running;
        lock (_lock)
        {
            running = _running;
            _running = null;
        }
        // Not disposed: the listening loop may still hold its token while it winds down.
        running?.Cancel();
    }

    public void Dispose() => Stop();

    private void RaiseTokenOnceLocked()
    {
        if (!_started || _tokenRaised || _tokenReceived == null) return;
        _tokenRaised = true;
        var handlers = _tokenReceived;
        var args = new TokenReceivedEventArgs(_token);
        _ = Task.Run(() => Raise(handlers, args));
    }

    private async Task ListenAsync(Uri address, CancellationToken stop)
    {
        string shown = BoundedHttp.AddressForLog(address);
        TimeSpan delay = InitialRetryDelay;
        while (!stop.IsCancellationRequested)
        {
            var connected = new StrongBox<bool>();
            long began = Environment.TickCount64;
            try
            {
                await ReadStreamAsync(address, shown, connected, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (OperationCanceledException)
            {
                // Our connect time-out, or the HttpClient's own, whichever is shorter.
                _log.Log($"Push messages: {shown} did not answer in time");
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TimeoutException)
            {
                _log.Log($"Push messages: connection to {shown} lost: {e.Message}");
            }

            if (connected.Value && Environment.TickCount64 - began >= (long)StableAfter.TotalMilliseconds) delay = InitialRetryDelay;
            _log.Log($"Push messages: reconnecting in {delay.TotalSeconds:0.###} s");
            try
            {
                await Task.Delay(delay, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, MaxRetryDelay.Ticks));
        }
    }

    /// <summary>Reads one connection; <paramref name="connected"/> turns true once the server answers with an event stream.</summary>
    private async Task ReadStreamAsync(Uri address, string shown, StrongBox<bool> connected, CancellationToken stop)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };

        HttpResponseMessage response;
        using (var connect = CancellationTokenSource.CreateLinkedTokenSource(stop))
        {
            connect.CancelAfter(ConnectTimeout);
            response = await _http!.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, connect.Token).ConfigureAwait(false);
        }

        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                _log.Log($"Push messages: {shown} answered {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            if (response.Content.Headers.ContentType?.MediaType != "text/event-stream")
            {
                _log.Log($"Push messages: {shown} did not answer with an event stream");
                return;
            }

            connected.Value = true;
            _log.Log($"Push messages: connected to {shown}");
            using var body = await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false);
            var reader = new ServerSentEventReader(body, IdleTimeout, MaxEventChars);
            while (await reader.ReadEventAsync(stop).ConfigureAwait(false) is { } received)
                Deliver(received);
            _log.Log($"Push messages: the stream from {shown} ended");
        }
    }

    private void Deliver(ServerSentEvent received)
    {
        string? reason = received.Problem;
        PushMessage? message = reason == null ? PushMessageParser.TryParse(received.Data, out reason) : null;
        if (message == null)
        {
            LogLimit.Write(_log, ["Skipping malformed push message: " + reason]);
            return;
        }

        EventHandler<MessageReceivedEventArgs>? handlers;
        lock (_lock) handlers = _messageReceived;
        if (handlers != null) Raise(handlers, new MessageReceivedEventArgs(message));
    }

    /// <summary>Calls each handler on its own, so one that throws neither ends the stream nor robs the others.</summary>
    private void Raise<T>(EventHandler<T> handlers, T args)
    {
        foreach (var handler in handlers.GetInvocationList().Cast<EventHandler<T>>())
        {
            try
            {
                handler(this, args);
            }
            catch (Exception e)
            {
                _log.LogError("Push messages: a handler failed: " + e.Message);
            }
        }
    }
}
