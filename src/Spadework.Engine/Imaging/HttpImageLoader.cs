using System.Collections;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Net;
using Spadework.Engine.Platform;
using Spadework.Engine.Scene;
using Spadework.Engine.Threading;
using Spadework.Engine.Timing;

namespace Spadework.Engine.Imaging;

/// <summary>
/// Downloads images over http or https. Each load runs a timed sequence on a runner object of its own,
/// which waits for the request on a background task and calls back on the main thread, then goes away.
/// Bodies are bounded in size and decoded with the codec's dimension limits; anything else gives null.
/// </summary>
public sealed class HttpImageLoader : IImageLoader
{
    public const string RunnerName = "ImageLoaderRunner";
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    /// <summary>
    /// Not a policy of the loader (it neither times out nor retries by design); only a bound so that a server
    /// that never answers cannot keep runner objects alive for the rest of the run.
    /// </summary>
    public static readonly TimeSpan DefaultSafetyTimeout = TimeSpan.FromSeconds(30);

    private const int BufferSize = 16 * 1024;

    private readonly GameEngine _engine;
    private readonly HttpClient? _http;
    private readonly IDebugLog _log;

    /// <param name="http">The network client; without one (nothing online is set) every load calls back with no image.</param>
    public HttpImageLoader(GameEngine engine, HttpClient? http)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _http = http;
        _log = engine.Log;
    }

    public long MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>Larger images are refused from their header, so they cost neither the decode nor the memory.</summary>
    public int MaxDimension { get; init; } = ImageCodec.MaxDimension;

    public TimeSpan SafetyTimeout { get; init; } = DefaultSafetyTimeout;

    public void Load(string address, Action<Texture?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var runnerObject = _engine.Scene.CreateObject(RunnerName);
        // A download started before a scene load still finishes and calls back.
        runnerObject.DontDestroyOnLoad = true;
        var runner = runnerObject.AddComponent<ImageLoadRunner>();
        runner.StartSequence(Run(runner, address, callback));
    }

    private IEnumerator Run(ImageLoadRunner runner, string address, Action<Texture?> callback)
    {
        CancellationToken stop = runner.Stop;
        var download = Task.Run(() => DownloadAsync(address, stop));
        // A frame loop that waits for input is woken when the download ends, so the condition is seen at once.
        var engine = _engine;
        _ = download.ContinueWith(_ => engine.Wake(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        yield return Wait.Until(() => download.IsCompleted);

        runner.GameObject.Destroy();
        Texture? texture = download.ResultOr(null);
        try
        {
            callback(texture);
        }
        catch (Exception e)
        {
            _log.LogError("Image loader callback failed: " + e.Message);
        }
    }

    private async Task<Texture?> DownloadAsync(string address, CancellationToken stop)
    {
        if (!UrlPolicy.TryGetOpenable(address, out var uri))
        {
            _log.Log("Image download refused, only http and https addresses are loaded: " + UrlPolicy.ForLog(address));
            return null;
        }

        string shown = uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        if (_http == null)
        {
            _log.Log($"Image download from {shown} refused: the game was started without a network client");
            return null;
        }
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timer.CancelAfter(SafetyTimeout);
        try
        {
            // Image hosts redirect; the address came from the catalogue, so any http or https one will do.
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Redirects.SendAsync(_http, request, RedirectRule.AnyHttp, timer.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                _log.Log($"Image download from {shown} failed: {(int)response.StatusCode} {response.ReasonPhrase}");
                return null;
            }
            if (response.Content.Headers.ContentLength > MaxBytes)
                return TooLarge(shown);

            await using var body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            byte[]? bytes = await ReadBoundedAsync(body, MaxBytes, timer.Token).ConfigureAwait(false);
            if (bytes == null) return TooLarge(shown);
            return ImageCodec.Decode(bytes, _log, MaxDimension);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return null;
        }
        catch (OperationCanceledException)
        {
            _log.Log($"Image download from {shown} gave no whole answer within {SafetyTimeout.TotalSeconds:0.###} s");
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            _log.Log($"Image download from {shown} failed: {e.Message}");
            return null;
        }
    }

    private Texture? TooLarge(string shown)
    {
        _log.Log($"Image download from {shown} refused: larger than {MaxBytes} bytes");
        return null;
    }

    /// <summary>The whole body, or null once it grows past the limit.</summary>
    private static async Task<byte[]?> ReadBoundedAsync(Stream body, long maxBytes, CancellationToken cancellationToken)
    {
        using var collected = new MemoryStream();
        var buffer = new byte[BufferSize];
        while (true)
        {
            int read = await body.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            if (read == 0) return collected.ToArray();
            if (collected.Length + read > maxBytes) return null;
            collected.Write(buffer, 0, read);
        }
    }

    /// <summary>Owns one load; destroying it (a scene teardown) cancels the request.</summary>
    /// <remarks>The token source is cancelled, never disposed: a continuation that ends late may still read its token.</remarks>
#pragma warning disable CA1001
    private sealed class ImageLoadRunner : Component
    {
        private readonly CancellationTokenSource _stop = new();

        public CancellationToken Stop => _stop.Token;

        protected override void OnDestroy() => _stop.Cancel();
    }
#pragma warning restore CA1001
}
