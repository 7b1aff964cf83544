using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Spadework.TestSupport;

/// <summary>One request as the loopback server received it.</summary>
public sealed record LoopbackRequest(string Method, string Path, string Query, string Body, string? ContentType, string? Accept);

/// <summary>Answers one request. <paramref name="stop"/> fires when the server is disposed.</summary>
public delegate Task LoopbackHandler(LoopbackRequest request, HttpListenerResponse response, CancellationToken stop);

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port, answering with scripted handlers: plain answers,
/// stalls, 429 with Retry-After, bodies cut off half-way and event streams. Every request is recorded.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _lock = new();
    private readonly List<LoopbackRequest> _requests = new();
    private LoopbackHandler _handler;

    /// <summary>However a test ends, the server stops by itself after this long: stalled answers end with it.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(2);

    private LoopbackServer(HttpListener listener, Uri baseUri, LoopbackHandler handler)
    {
        _listener = listener;
        BaseUri = baseUri;
        _handler = handler;
        _stop.Token.Register(Close);
        _stop.CancelAfter(Lifetime);
        _ = Task.Run(AcceptLoopAsync);
    }

    public Uri BaseUri { get; }

    public LoopbackHandler Handler
    {
        get { lock (_lock) return _handler; }
        set { lock (_lock) _handler = value; }
    }

    public IReadOnlyList<LoopbackRequest> Requests
    {
        get { lock (_lock) return _requests.ToArray(); }
    }

    public static LoopbackServer Start(LoopbackHandler? handler = null)
    {
        handler ??= Status(404);
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var listener = new HttpListener();
            string prefix = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(prefix);
            try
            {
                listener.Start();
                return new LoopbackServer(listener, new Uri(prefix), handler);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                // Another process took the port between probing and listening; try another.
                listener.Close();
            }
        }
    }

    public Uri UriFor(string pathAndQuery) => new(BaseUri, pathAndQuery);

    /// <summary>A client that talks to the loopback server directly, whatever proxy the machine sets.</summary>
    public static HttpClient NewClient() => new(new SocketsHttpHandler { UseProxy = false });

    /// <summary>Waits until at least <paramref name="count"/> requests have arrived.</summary>
    public async Task<IReadOnlyList<LoopbackRequest>> WaitForRequestsAsync(int count, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        while (true)
        {
            var seen = Requests;
            if (seen.Count >= count) return seen;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Only {seen.Count} of {count} requests arrived.");
            await Task.Delay(10);
        }
    }

    public void Dispose() => _stop.Cancel();

    private void Close()
    {
        try
        {
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    // ---- Scripted answers ----

    public static LoopbackHandler Text(int status, string body, string contentType = "application/json", params (string Name, string Value)[] headers) =>
        Bytes(status, Encoding.UTF8.GetBytes(body), contentType, chunked: false, headers);

    public static LoopbackHandler Status(int status) => Text(status, string.Empty, "text/plain");

    public static LoopbackHandler Bytes(int status, byte[] body, string contentType, bool chunked, params (string Name, string Value)[] headers) =>
        async (_, response, _) =>
        {
            response.StatusCode = status;
            response.ContentType = contentType;
            foreach (var (name, value) in headers) response.AddHeader(name, value);
            if (chunked) response.SendChunked = true;
            else response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body, CancellationToken.None);
            response.Close();
        };

    public static LoopbackHandler TooManyRequests(string? retryAfter) =>
        retryAfter == null ? Status(429) : Text(429, string.Empty, "text/plain", ("Retry-After", retryAfter));

    /// <summary>Never answers until the server is disposed.</summary>
    public static LoopbackHandler Stall() => async (_, response, stop) =>
    {
        try
        {
            await Task.Delay(Timeout.Infinite, stop);
        }
        catch (OperationCanceledException)
        {
        }
        response.Abort();
    };

    /// <summary>Promises <paramref name="declaredLength"/> bytes, sends the start of the body, then drops the connection.</summary>
    public static LoopbackHandler CloseMidBody(string start, long declaredLength) => async (_, response, _) =>
    {
        response.StatusCode = 200;
        response.ContentType = "application/json";
        response.ContentLength64 = declaredLength;
        await response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(start), CancellationToken.None);
        await response.OutputStream.FlushAsync(CancellationToken.None);
        await Task.Delay(50, CancellationToken.None);
        response.Abort();
    };

    /// <summary>The n-th request gets the n-th handler; later ones get the last.</summary>
    public static LoopbackHandler Sequence(params LoopbackHandler[] handlers)
    {
        int next = -1;
        return (request, response, stop) =>
        {
            int index = Math.Min(Interlocked.Increment(ref next), handlers.Length - 1);
            return handlers[index](request, response, stop);
        };
    }

    /// <summary>
    /// An event stream that writes <paramref name="chunks"/> one by one, then drops the connection,
    /// or holds it open until the server is disposed.
    /// </summary>
    public static LoopbackHandler EventStream(IEnumerable<string> chunks, bool holdOpen) => async (_, response, stop) =>
    {
        response.StatusCode = 200;
        response.ContentType = "text/event-stream";
        response.SendChunked = true;
        try
        {
            foreach (string chunk in chunks)
            {
                await response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(chunk), stop);
                await response.OutputStream.FlushAsync(stop);
            }
            if (holdOpen) await Task.Delay(Timeout.Infinite, stop);
        }
        catch (OperationCanceledException)
        {
        }
        response.Abort();
    };

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var request = context.Request;
        try
        {
            string body;
            using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
                body = await reader.ReadToEndAsync();
            var recorded = new LoopbackRequest(
                request.HttpMethod, request.Url?.AbsolutePath ?? "", request.Url?.Query ?? "", body, request.ContentType, request.Headers["Accept"]);
            LoopbackHandler handler;
            lock (_lock)
            {
                _requests.Add(recorded);
                handler = _handler;
            }
            await handler(recorded, context.Response, _stop.Token);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away first; nothing to answer.
            try
            {
                context.Response.Abort();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>A loopback port nobody listens on now: connections to it are refused until someone takes it.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
