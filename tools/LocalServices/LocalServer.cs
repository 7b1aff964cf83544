/*
 * Answers the game's service requests over HTTP from files under one root folder. Start opens the
 * listener, then RunAsync accepts requests until it is cancelled and hands each to its own
 * AnswerAsync task, so handlers can overlap. AnswerAsync picks a handler by method and path; the
 * handler writes the response and returns its status, which AnswerAsync logs before closing the
 * response. The database is the one file written here, and its reads and writes share a lock.
 * Files are read again for each request, so edits show without a restart.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Spadework.Engine.Storage;

namespace LocalServices;

/// <summary>
/// Serves a folder on 127.0.0.1 as the app's hosted services: remote configuration, the JSON
/// database, ad creatives, a push-message stream, an analytics sink and catalogue icons.
/// </summary>
/// <remarks>Its listener is closed when <see cref="RunAsync"/> ends, the server's whole life.</remarks>
#pragma warning disable CA1001
public sealed class LocalServer
#pragma warning restore CA1001
{
    /// <summary>
    /// Tried in this order, so the .png wins when a unit has both. Unit "home/top" looks for
    /// ads/home/top.png, then ads/home/top.jpg.
    /// </summary>
    private static readonly string[] CreativeExtensions = [".png", ".jpg"];

    /// <summary>
    /// 1,048,576 bytes. A body of exactly this size is accepted, because both checks in
    /// ReadBodyAsync use "greater than".
    /// </summary>
    public const long MaxBodyBytes = 1024 * 1024;
    /// <summary>
    /// The wait comes before each message but the first, so three messages go out at about 0, 2 and
    /// 4 seconds.
    /// </summary>
    public static readonly TimeSpan MessageInterval = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(15);

    private readonly string _root;
    private readonly HttpListener _listener = new();
    /// <summary>
    /// A lock cannot span an await, so the database file is read and written with synchronous calls
    /// inside it.
    /// </summary>
    private readonly object _databaseLock = new();

    public LocalServer(string root, int port)
    {
        _root = root;
        // HttpListener accepts only prefixes that end in a slash. Callers can therefore append a
        // path such as "config" directly.
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
    }

    public string BaseAddress { get; }

    /// <exception cref="HttpListenerException">The port is taken or cannot be used.</exception>
    public void Start() => _listener.Start();

    /// <summary>Answers requests until <paramref name="stop"/> fires. Call <see cref="Start"/> first.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        // GetContextAsync takes no token. Stopping the listener is what ends a pending wait, which
        // then throws one of the exceptions that break the loop below.
        using var registration = stop.Register(() => _listener.Stop());
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                break;
            }
            // A request already taken is answered even while the server stops.
            _ = Task.Run(() => AnswerAsync(context, stop), CancellationToken.None);
        }
        _listener.Close();
    }

    private async Task AnswerAsync(HttpListenerContext context, CancellationToken stop)
    {
        var request = context.Request;
        var response = context.Response;
        string method = request.HttpMethod;
        // Empty entries are dropped, so "/config/" matches like "/config". Segments stay escaped
        // here; the handlers that build paths from them leave the unescaping to SafePaths.
        string[] segments = (request.Url?.AbsolutePath ?? "/").Split('/', StringSplitOptions.RemoveEmptyEntries);
        // Used for the log line. The 499 set below is never sent, since by then the response may
        // be partly written or the connection gone.
        int status;
        try
        {
            // Arms are tried from the top, so the 405 arm sees only known paths whose method
            // matched nothing above: DELETE /config gives 405, and GET /other gives 404.
            status = (method, segments) switch
            {
                ("GET", ["config"]) => await SendFileAsync(response, Path.Combine(_root, "config.json")),
                ("GET", ["db", ".json"]) => await ReadDatabaseAsync(response),
                ("PUT", ["db", ".json"]) => await WriteDatabaseAsync(request, response),
                ("GET", ["ads", .. var unit]) when unit.Length > 0 => await SendAdAsync(request, response, unit),
                ("GET", ["messages"]) => await StreamMessagesAsync(response, stop),
                ("POST", ["analytics"]) => await PrintAnalyticsAsync(request, response),
                ("GET", ["icons", var name]) => await SendFileAsync(response, SafePaths.Resolve(Path.Combine(_root, "icons"), [name])),
                (_, ["config"] or ["db", ".json"] or ["messages"] or ["analytics"]) => await SendStatusAsync(response, 405),
                _ => await SendStatusAsync(response, 404),
            };
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away mid-answer.
            status = 499;
        }
        // The query is left out: the database's carries its secret. Ad requests print theirs themselves.
        Console.WriteLine($"{method} {SafePaths.Printable(request.Url?.AbsolutePath)} -> {status}");
        // Closing can throw when the client has already gone. The status is logged by now, so
        // nothing is left to report.
        try
        {
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    private static async Task<int> SendFileAsync(HttpListenerResponse response, string? path)
    {
        // A null path means SafePaths refused the name, and the client gets the same 404 as for a
        // missing file.
        if (path == null || !File.Exists(path)) return await SendStatusAsync(response, 404);
        byte[] body = await File.ReadAllBytesAsync(path);
        return await SendAsync(response, 200, ContentType(path), body);
    }

    private async Task<int> ReadDatabaseAsync(HttpListenerResponse response)
    {
        string path = Path.Combine(_root, "database.json");
        byte[] body;
        // Before the first write the answer is the JSON value null with status 200, so the client
        // still receives valid JSON.
        lock (_databaseLock) body = File.Exists(path) ? File.ReadAllBytes(path) : "null"u8.ToArray();
        return await SendAsync(response, 200, "application/json", body);
    }

    private async Task<int> WriteDatabaseAsync(HttpListenerRequest request, HttpListenerResponse response)
    {
        string authPath = Path.Combine(_root, "db-auth.txt");
        if (File.Exists(authPath))
        {
            // Read on each write, so a changed secret applies at once. Trimming keeps a final
            // newline in the file from counting as part of it.
            string expected = (await File.ReadAllTextAsync(authPath)).Trim();
            string given = request.QueryString["auth"] ?? "";
            if (expected.Length > 0 && !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected)))
                return await SendAsync(response, 401, "application/json", """{"error":"Permission denied"}"""u8.ToArray());
        }

        // Read only after the secret is checked, so a refused write is answered without collecting
        // its body.
        byte[]? body = await ReadBodyAsync(request);
        if (body == null) return await SendAsync(response, 413, "application/json", """{"error":"Body too large"}"""u8.ToArray());
        try
        {
            // Parsed only to validate. The bytes are stored as they came, so formatting survives;
            // an empty body fails here and gives 400.
            using var _ = JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            return await SendAsync(response, 400, "application/json", """{"error":"Invalid JSON"}"""u8.ToArray());
        }

        // A write replaces the whole document and merges nothing. Of two overlapping writes, the
        // one that takes the lock last remains.
        lock (_databaseLock) AtomicFile.WriteAllBytes(Path.Combine(_root, "database.json"), body);
        return await SendAsync(response, 200, "application/json", body);
    }

    private async Task<int> SendAdAsync(HttpListenerRequest request, HttpListenerResponse response, string[] unit)
    {
        // Unescaped for the log line only. Resolve gets the raw segments, because it unescapes
        // them itself and a second pass would change names that contain "%".
        string unitText = string.Join('/', unit.Select(Uri.UnescapeDataString));
        Console.WriteLine($"Ad request for {SafePaths.Printable(unitText)}, query: {SafePaths.Printable(request.Url?.Query)}");
        string folder = Path.Combine(_root, "ads");
        // A unit id's "/" (the usual "publisher/unit" form) is a subfolder of ads/.
        string? file = CreativeExtensions.Select(ext => SafePaths.Resolve(folder, unit, ext, slashesNest: true)).FirstOrDefault(File.Exists);
        return await SendFileAsync(response, file);
    }

    private async Task<int> StreamMessagesAsync(HttpListenerResponse response, CancellationToken stop)
    {
        // Read once per connection, so lines added later reach only clients that connect
        // afterwards.
        string path = Path.Combine(_root, "messages.jsonl");
        string[] lines = File.Exists(path)
            ? (await File.ReadAllLinesAsync(path, stop)).Select(l => l.Trim()).Where(l => l.Length > 0).ToArray()
            : [];

        response.StatusCode = 200;
        response.ContentType = "text/event-stream";
        response.Headers["Cache-Control"] = "no-cache";
        // The stream has no known length, so it goes out in chunks instead of with a
        // Content-Length.
        response.SendChunked = true;
        var output = response.OutputStream;
        try
        {
            // The listener sends the headers with the first bytes; clients wait for them.
            await WriteAsync(output, ": connected\n\n", stop);
            for (int i = 0; i < lines.Length; i++)
            {
                if (i > 0) await Task.Delay(MessageInterval, stop);
                await WriteAsync(output, "data: " + lines[i] + "\n\n", stop);
            }
            // Runs until an exception ends it: a stop cancels the delay or write and returns 200
            // below, while a write to a departed client throws out to AnswerAsync. Without these
            // regular writes, a lost client would go unnoticed once the messages are sent.
            while (true)
            {
                await Task.Delay(KeepAliveInterval, stop);
                await WriteAsync(output, ": keep-alive\n\n", stop);
            }
        }
        catch (OperationCanceledException)
        {
            return 200;
        }
    }

    private static async Task<int> PrintAnalyticsAsync(HttpListenerRequest request, HttpListenerResponse response)
    {
        byte[]? body = await ReadBodyAsync(request);
        if (body == null) return await SendStatusAsync(response, 413);
        // 4000 replaces Printable's default limit of 300 characters; longer text is cut and ends
        // in "...".
        Console.WriteLine("Analytics: " + SafePaths.Printable(Encoding.UTF8.GetString(body), 4000));
        return await SendStatusAsync(response, 204);
    }

    /// <summary>The whole body, or null when it is over the limit.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpListenerRequest request)
    {
        // Turns away a declared oversize before reading. A chunked request declares no length and
        // reports -1, so it passes here and the loop must count as well.
        if (request.ContentLength64 > MaxBodyBytes) return null;
        using var collected = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await request.InputStream.ReadAsync(buffer)) > 0)
        {
            // Tested before the write, so the collected data never grows past the limit.
            if (collected.Length + read > MaxBodyBytes) return null;
            collected.Write(buffer, 0, read);
        }
        return collected.ToArray();
    }

    private static async Task WriteAsync(Stream output, string text, CancellationToken stop)
    {
        await output.WriteAsync(Encoding.UTF8.GetBytes(text), stop);
        // Flushed so that each event leaves at once instead of waiting in a buffer for more.
        await output.FlushAsync(stop);
    }

    private static Task<int> SendStatusAsync(HttpListenerResponse response, int status) => SendAsync(response, status, "text/plain", []);

    private static async Task<int> SendAsync(HttpListenerResponse response, int status, string contentType, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        // Set before the body is written, because the headers go out with the first bytes and
        // cannot change afterwards.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        return status;
    }

    private static string ContentType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".json" => "application/json",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };
}
