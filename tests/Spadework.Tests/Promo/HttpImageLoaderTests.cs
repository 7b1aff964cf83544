/*
 * Runs HttpImageLoader against a local HTTP server and checks what its callback delivers. Each
 * test sets the server's answer, passes a loader and an address to LoadAndWait, and checks the
 * texture, the number of callbacks, the thread they came on or the requests the server saw. The
 * loader makes progress while the headless host steps frames, so a test must keep stepping after
 * Load or the callback does not come. The scene-load test has its own loop, because it has to
 * change the scene between Load and the first frame.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Imaging;
using Spadework.TestSupport;

namespace Spadework.Tests.Promo;

public sealed class HttpImageLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so server, client and host
    /// start fresh and the request list and log hold only that case's entries.
    /// </summary>
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly HttpClient _http = LoopbackServer.NewClient();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
        _host.Dispose();
    }

    private static byte[] Png(int width, int height) =>
        ImageCodec.EncodePng(ImageCodec.CreateSolid(width, height, new Color(0.9f, 0.2f, 0.1f, 1f)));

    /// <summary>A real PNG whose header claims another size.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width sits at offset 16 and the height at 20, both big-endian. The pixel
        // data stays that of a 4 x 4 image.
        byte[] png = Png(4, 4);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>
    /// Counts live root objects only, so a runner that has been destroyed no longer counts even if
    /// the scene still lists it.
    /// </summary>
    private int Runners => _host.Scene.Roots.Count(r => r.Name == HttpImageLoader.RunnerName && r.IsAlive);

    /// <summary>Loads one address and runs frames until the callback came; returns what it got and on which thread.</summary>
    private (Texture? Texture, int Calls, int Thread) LoadAndWait(HttpImageLoader loader, string address)
    {
        Texture? received = null;
        int calls = 0, thread = -1;
        loader.Load(address, texture =>
        {
            received = texture;
            calls++;
            thread = Environment.CurrentManagedThreadId;
        });
        // Checked before any frame runs: Load has to create its runner at once, even for an
        // address it is going to refuse.
        Assert.Equal(1, Runners);
        var clock = Stopwatch.StartNew();
        // The ten seconds only stop a hang. If they run out, calls is still 0 and the caller's
        // check for one callback fails.
        while (calls == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _host.Step();
            // Gives the network work on other threads time to finish between frames.
            Thread.Sleep(1);
        }
        // A few more frames let a wrong second callback show up in calls, and let the runner
        // disappear before callers count Runners.
        _host.Steps(3);
        return (received, calls, thread);
    }

    public static TheoryData<string, bool> IconRedirects => new()
    {
        // where the icon's address redirects to, whether the image arrives
        { "another host over http", true },
        { "a relative path", true },
        { "an ftp address", false },
        { "a file address", false },
        { "itself, for ever", false },
    };

    [Theory]
    [MemberData(nameof(IconRedirects))]
    public void Icon_loads_follow_redirects_that_stay_http_or_https(string target, bool arrives)
    {
        // A second server plays the other host, so the redirect leaves _server altogether.
        using var images = LoopbackServer.Start(LoopbackServer.Bytes(200, Png(3, 2), "image/png", chunked: false));
        string location = target switch
        {
            "another host over http" => images.UriFor("/icon.png").ToString(),
            "a relative path" => "/real/icon.png",
            "an ftp address" => "ftp://127.0.0.1/icon.png",
            "a file address" => "file:///etc/passwd",
            _ => "/icon.png",
        };
        // Paths other than /real/icon.png are redirected. With "a relative path", /icon.png leads
        // to /real/icon.png, which answers with the 3 x 2 image; with the default location
        // /icon.png leads back to itself.
        _server.Handler = (request, response, stop) => request.Path == "/real/icon.png"
            ? LoopbackServer.Bytes(200, Png(3, 2), "image/png", chunked: false)(request, response, stop)
            : LoopbackServer.Text(302, "", "text/plain", ("Location", location))(request, response, stop);
        // The game's shared client follows no redirect by itself: the loader does, under its rule.
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });

        var (texture, calls, _) = LoadAndWait(new HttpImageLoader(_host.Engine, http), _server.UriFor("/icon.png").ToString());

        Assert.Equal(1, calls);
        Assert.Equal(arrives, texture != null);
        if (arrives) Assert.Equal((3, 2), (texture!.Width, texture.Height));
        // The first request plus one for each permitted hop. The endless redirect is the case that
        // would break this bound.
        Assert.True(_server.Requests.Count <= 1 + Spadework.Engine.Net.Redirects.MaxHops);
    }

    [Fact]
    public void An_image_arrives_decoded_at_its_own_size_once_on_the_main_thread_and_its_runner_goes_away()
    {
        _server.Handler = LoopbackServer.Bytes(200, Png(300, 200), "image/png", chunked: false);
        var loader = new HttpImageLoader(_host.Engine, _http);

        var (texture, calls, thread) = LoadAndWait(loader, _server.UriFor("/icons/a.png").ToString());

        Assert.Equal((300, 200), (texture!.Width, texture.Height));
        Assert.Equal(1, calls);
        // The test method is synchronous and steps the frames itself, so its own thread is the
        // main thread here.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(0, Runners);
        Assert.Equal("/icons/a.png", Assert.Single(_server.Requests).Path);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "not found", "404" },
        { "not an image", "garbage" },
        { "declared larger than 2 MB", "declared-huge" },
        { "streamed past 2 MB", "chunked-huge" },
        { "header claiming 100000 x 100000", "huge-dimensions" },
        { "server that never answers", "stall" },
        { "cut off half-way", "cut" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_hostile_download_calls_back_once_with_nothing(string what, string answer)
    {
        // One byte over the limit, with a real PNG at the front, so the start of the body gives no
        // cause for rejection and the size is what is tested.
        byte[] huge = new byte[HttpImageLoader.DefaultMaxBytes + 1];
        Png(8, 8).CopyTo(huge, 0);
        _server.Handler = answer switch
        {
            "404" => LoopbackServer.Status(404),
            "garbage" => LoopbackServer.Text(200, "<html>no icon here</html>", "image/png"),
            "declared-huge" => LoopbackServer.Bytes(200, huge, "image/png", chunked: false),
            "chunked-huge" => LoopbackServer.Bytes(200, huge, "image/png", chunked: true),
            "huge-dimensions" => LoopbackServer.Bytes(200, PngClaiming(100_000, 100_000), "image/png", chunked: false),
            "stall" => LoopbackServer.Stall(),
            _ => LoopbackServer.CloseMidBody("\u0089PNG", 5000),
        };
        // Short enough for the server that never answers to end in a callback well within the ten
        // seconds LoadAndWait allows.
        var loader = new HttpImageLoader(_host.Engine, _http) { SafetyTimeout = TimeSpan.FromMilliseconds(300) };

        var (texture, calls, _) = LoadAndWait(loader, _server.UriFor("/icons/x.png").ToString());

        Assert.True(texture == null, what);
        Assert.Equal(1, calls);
        Assert.Equal(0, Runners);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/icon.png")]
    [InlineData("/icons/relative.png")]
    [InlineData("")]
    public void Addresses_other_than_http_and_https_are_not_requested(string address)
    {
        var loader = new HttpImageLoader(_host.Engine, _http);

        var (texture, calls, _) = LoadAndWait(loader, address);

        Assert.Null(texture);
        Assert.Equal(1, calls);
        Assert.Empty(_server.Requests);
        // A refusal and a failed download both give one callback with null; the log line tells
        // them apart.
        Assert.Contains(_host.Log.Lines, l => l.StartsWith("Image download refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_load_does_not_cut_a_download_short()
    {
        _server.Handler = LoopbackServer.Bytes(200, Png(16, 16), "image/png", chunked: false);
        var loader = new HttpImageLoader(_host.Engine, _http);
        Texture? received = null;

        loader.Load(_server.UriFor("/a.png").ToString(), t => received = t);
        // The scene changes before the first frame is stepped, while the download is still
        // pending, so the runner has to survive the change for the callback to arrive.
        _host.Engine.LoadScene("Other", _ => { });
        var clock = Stopwatch.StartNew();
        while (received == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _host.Step();
            Thread.Sleep(1);
        }

        // If the loop timed out, received is null and the comparison with 16 fails instead of
        // throwing.
        Assert.Equal(16, received?.Width);
    }
}
