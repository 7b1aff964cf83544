/*
 * Runs DesktopAdClient on a headless host and checks its ads through the events they raise and the
 * objects they put in the scene. Test units load without a server after a delay in game time, so
 * those tests advance with RunFor. Other units are fetched over HTTP from a loopback server, so
 * those tests step frames in real time until an event arrives. Watch must wrap an ad before
 * LoadAd, since it fills the event list that the tests compare.
 */
using System.Diagnostics;
using Spadework.Ads.Client;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Imaging;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.TestSupport;

namespace Spadework.Tests.Ads;

public sealed class DesktopAdClientTests : IDisposable
{
    /// <summary>
    /// The extra reappears as the query string of a served request.
    /// </summary>
    private static readonly AdRequest GeneralAudience = AdRequest.Builder().AddExtra("max_ad_content_rating", "G").Build();

    private readonly HeadlessHost _host = new();
    private readonly HttpClient _http = LoopbackServer.NewClient();
    private readonly List<string> _events = new();
    /// <summary>
    /// Taken while the test instance is built, on the thread that later steps the host; Watch
    /// compares every event's thread with it.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Stays null unless a test passes a handler to Client.
    /// </summary>
    private LoopbackServer? _server;

    public void Dispose()
    {
        _server?.Dispose();
        _http.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// A given handler starts a server and overrides serverUrl; its "ads" path becomes the prefix
    /// of each creative's address. With neither, the client has no ad server, which is enough for
    /// test units. A null timeout is passed on as it is.
    /// </summary>
    private DesktopAdClient Client(LoopbackHandler? server = null, string? serverUrl = null, TimeSpan? timeout = null)
    {
        if (server != null)
        {
            _server = LoopbackServer.Start(server);
            serverUrl = _server.UriFor("ads").ToString();
        }
        return new DesktopAdClient(_host.Engine, new Settings { AdServerUrl = serverUrl }, _http, timeout);
    }

    /// <summary>
    /// Returns the ad so that creation and subscription fit in one expression. Each event becomes a
    /// short word in the shared list, in the order raised, and a failure carries its message after
    /// "failed: ".
    /// </summary>
    private T Watch<T>(T ad) where T : IAd
    {
        void Note(string name)
        {
            Assert.Equal(_mainThread, Environment.CurrentManagedThreadId);
            _events.Add(name);
        }
        ad.Loaded += (_, _) => Note("loaded");
        ad.FailedToLoad += (_, e) => Note("failed: " + e.Message);
        ad.Opening += (_, _) => Note("opening");
        ad.Closed += (_, _) => Note("closed");
        ad.LeftApplication += (_, _) => Note("left");
        return ad;
    }

    /// <summary>
    /// Waits for the first event only: with one already recorded it returns at once. The pause
    /// gives the download on other threads real time, and the limit is wall time because frames
    /// alone say nothing about the network.
    /// </summary>
    private void StepUntilEvent(double wallSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (_events.Count == 0)
        {
            Assert.True(clock.Elapsed.TotalSeconds < wallSeconds, "no ad event arrived");
            _host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Banners and interstitials live under different canvases, so the prefix picks the root:
    /// "Ad_Banner/Image_Creative" becomes "Canvas_Banner/Ad_Banner/Image_Creative". A missing
    /// object throws with its path instead of returning null.
    /// </summary>
    private GameObject Find(string path) =>
        _host.Scene.Find((path.StartsWith("Ad_Banner", StringComparison.Ordinal) ? "Canvas_Banner/" : "Canvas_Ads/") + path)
        ?? throw new InvalidOperationException(path + " is missing");

    [Fact]
    public void A_test_unit_banner_loads_after_half_a_second_and_sits_centred_under_the_top_bar()
    {
        var banner = Watch(Client().CreateBanner(TestAdUnits.Banner, AdSize.Banner, AdPosition.Top));
        banner.LoadAd(GeneralAudience);
        // Over the menu and the table (1), under every dialog's backdrop (10 and up).
        var layer = _host.Scene.Find("Canvas_Banner")!;
        Assert.Equal(5, layer.GetComponent<UiCanvas>()!.SortOrder);
        Assert.True(layer.DontDestroyOnLoad);

        // 0.4 s stays short of the half-second delay, and 0.2 s more makes 0.6 s, which passes it.
        _host.RunFor(0.4);
        Assert.Empty(_events);
        _host.RunFor(0.2);
        Assert.Equal(["loaded"], _events);

        var view = Find("Ad_Banner");
        Assert.False(view.ActiveSelf);
        banner.Show();
        Assert.True(view.ActiveSelf);
        // The banner spans 80 to 400 across and 56 to 106 down.
        Assert.Equal(new RectF(80, 56, 320, 50), view.GetComponent<UiRect>()!.Rect);
        var texts = new List<UiText>();
        view.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Text.StartsWith("Test ad", StringComparison.Ordinal));

        // One click on a banner yields opening, left and closed together; an interstitial has a
        // separate close button.
        _host.Click(view);
        _host.Step();
        Assert.Equal(["loaded", "opening", "left", "closed"], _events);
    }

    [Fact]
    public void A_test_interstitial_covers_the_screen_once_and_its_close_control_hides_it()
    {
        var ad = Watch(Client().CreateInterstitial(TestAdUnits.Interstitial));
        // Showing before anything has loaded has no effect, not even a delayed one: the ad is
        // still hidden after it loads.
        ad.Show();
        ad.LoadAd(GeneralAudience);
        Assert.False(ad.IsLoaded());
        _host.RunFor(0.6);
        Assert.True(ad.IsLoaded());

        var view = Find("Ad_Interstitial");
        Assert.False(view.ActiveSelf);
        ad.Show();
        _host.Step();
        Assert.True(view.ActiveSelf);
        Assert.Equal(view.GetComponent<UiRect>()!.Canvas!.Rect, view.GetComponent<UiRect>()!.Rect);
        Assert.Equal(30, _host.Scene.Find("Canvas_Ads")!.GetComponent<UiCanvas>()!.SortOrder);
        // On screen it still counts as loaded, so a second show request finds it there and leaves it.
        Assert.True(ad.IsShowing);
        Assert.True(ad.IsLoaded());
        ad.Show();
        _host.Step();
        Assert.Equal(["loaded", "opening"], _events);

        // The click on the creative comes before the one on the close button, matching left before
        // closed in the list.
        _host.Click(Find("Ad_Interstitial/Image_TestCreative"));
        _host.Click(Find("Ad_Interstitial/Button_CloseAd"));
        _host.Step();
        Assert.False(view.ActiveSelf);
        Assert.Equal(["loaded", "opening", "left", "closed"], _events);
        Assert.False(ad.IsShowing);
        Assert.False(ad.IsLoaded());

        // A closed ad is used up: showing it again neither reveals the view nor adds a fifth
        // event.
        ad.Show();
        _host.Step();
        Assert.False(view.ActiveSelf);
        Assert.Equal(4, _events.Count);
    }

    /// <summary>
    /// No close button is clicked here, so the closed event comes from Destroy itself. An ad
    /// destroyed before it was shown raises none.
    /// </summary>
    [Fact]
    public void An_interstitial_destroyed_while_on_screen_goes_away_with_its_closed_event()
    {
        var ad = Watch(Client().CreateInterstitial(TestAdUnits.Interstitial));
        ad.LoadAd(GeneralAudience);
        _host.RunFor(0.6);
        ad.Show();
        _host.Step();
        var view = Find("Ad_Interstitial");
        Assert.True(view.ActiveSelf);

        ad.Destroy();
        _host.Step();

        Assert.True(view.IsDestroyed);
        Assert.Equal(["loaded", "opening", "closed"], _events);
    }

    [Fact]
    public void A_served_creative_is_fetched_with_the_escaped_unit_and_the_extras_then_shown()
    {
        // The width of 64 is looked for again in the texture on screen, which shows that the
        // served picture is the one displayed.
        byte[] png = ImageCodec.EncodePng(ImageCodec.CreateSolid(64, 10, Color.White));
        var client = Client(LoopbackServer.Bytes(200, png, "image/png", chunked: false));
        var banner = Watch(client.CreateBanner("ca-app-pub-1/2 x", AdSize.Banner, AdPosition.Bottom));

        banner.LoadAd(GeneralAudience);
        StepUntilEvent();

        Assert.Equal(["loaded"], _events);
        var request = Assert.Single(_server!.Requests);
        Assert.Equal("?max_ad_content_rating=G", request.Query);
        // The slash and the space in the unit are escaped, so the unit stays a single path
        // segment.
        Assert.Equal("/ads/ca-app-pub-1%2F2%20x", request.Path);
        var image = Find("Ad_Banner/Image_Creative").GetComponent<UiRawImage>()!;
        Assert.Equal(64, image.Texture!.Width);
        // The banner sits under Canvas_Banner but is measured against the height of Canvas_Ads, so
        // the check relies on both canvases being equally high.
        Assert.Equal(_host.Scene.Find("Canvas_Ads")!.GetComponent<UiCanvas>()!.Rect.Height, Find("Ad_Banner").GetComponent<UiRect>()!.Rect.Bottom);
    }

    /// <summary>
    /// Each row pairs a situation, matched by name in the test's switch, with a fragment of the
    /// expected message. A name the switch does not list falls into its last arm, the stalled
    /// server. The 0.3 s here belongs to the 300 ms timeout set there.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "no server", "SPADEWORK_AD_SERVER_URL" },
        { "bad server", "SPADEWORK_AD_SERVER_URL is not a plain http or https address" },
        { "not found", "404" },
        { "not an image", "The ad creative is not an image: not a PNG or JPEG image" },
        { "too large", "larger than" },
        { "too many pixels", "The ad creative is not an image: " },
        { "stalled", "within 0.3 s" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Anything_but_an_image_in_time_fails_the_load_with_a_reason(string situation, string reasonPart)
    {
        // The oversized body is one byte above the limit and sent chunked, so no length is
        // announced up front and the excess shows only while reading.
        var client = situation switch
        {
            "no server" => Client(),
            "bad server" => Client(serverUrl: "ftp://127.0.0.1/ads"),
            "not found" => Client(LoopbackServer.Status(404)),
            "not an image" => Client(LoopbackServer.Text(200, "<html>an ad</html>", "text/html")),
            "too large" => Client(LoopbackServer.Bytes(200, new byte[DesktopAdClient.MaxCreativeBytes + 1], "image/png", chunked: true)),
            // A small download of a 4096 x 4096 picture: 64 MB of pixels were it decoded.
            "too many pixels" => Client(LoopbackServer.Bytes(200, ImageCodec.EncodePng(ImageCodec.CreateSolid(4096, 4096, new Color(1, 1, 1, 1))), "image/png", chunked: false)),
            _ => Client(LoopbackServer.Stall(), timeout: TimeSpan.FromMilliseconds(300)),
        };
        var ad = Watch(client.CreateInterstitial("unit-9"));

        ad.LoadAd(GeneralAudience);
        StepUntilEvent();
        // Extra frames give a second event the chance to appear, which Assert.Single would then
        // reject.
        _host.Steps(3);

        var only = Assert.Single(_events);
        Assert.StartsWith("failed: ", only);
        Assert.Contains(reasonPart, only);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_more()
    {
        byte[] png = ImageCodec.EncodePng(ImageCodec.CreateSolid(8, 8, Color.Black));
        var client = Client(LoopbackServer.Bytes(200, png, "image/png", chunked: false));
        var served = Watch(client.CreateBanner("unit-1", AdSize.Banner, AdPosition.Top));
        var test = Watch(client.CreateInterstitial(TestAdUnits.Interstitial));
        served.LoadAd(GeneralAudience);
        test.LoadAd(GeneralAudience);

        served.Destroy();
        test.Destroy();
        // Makes sure the download really began, so the silence below is not just a request that
        // was never sent.
        Assert.True(SpinWait.SpinUntil(() => _server!.Requests.Count == 1, TimeSpan.FromSeconds(5)));
        // One second of game time outlasts the test unit's half-second delay; the real pause then
        // lets the served answer arrive, and the last frames would deliver it.
        _host.RunFor(1.0);
        Thread.Sleep(100);
        _host.Steps(3);

        Assert.Empty(_events);
        Assert.Null(_host.Scene.Find("Canvas_Banner/Ad_Banner"));
        Assert.Null(_host.Scene.Find("Canvas_Ads/Ad_Interstitial"));
    }
}
