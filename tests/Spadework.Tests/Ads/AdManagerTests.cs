/*
 * Runs an AdManager on a headless host with a fake ad client and checks which ads it creates,
 * loads, shows and destroys, and which log lines it writes. Each test calls Start first, because
 * the host and its log exist only from then on. The test then plays the ad network by raising
 * events on the fake ads, which the fake client lists in creation order. The manager reacts inside
 * those calls, so results are checked at once; frames are stepped only at start-up, on destruction
 * and to show that nothing happens later.
 */
using Spadework.Ads.Client;
using Spadework.Ads;
using Spadework.Engine.Hosting;
using Spadework.Engine.Platform;
using Spadework.TestSupport.Fakes;

namespace Spadework.Tests.Ads;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives every test a folder of its own.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "spadework-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Start assigns it, which is why Dispose reaches it with a null check.
    /// </summary>
    private HeadlessHost _host = null!;

    private readonly FakeAdClient _client = new();

    /// <summary>
    /// The callback hands over the fake client while the component is being added, before the first
    /// frame runs. That one frame is stepped here, so tests receive a manager that has already
    /// started.
    /// </summary>
    private AdManager Start(bool developmentBuild = false)
    {
        _host = new HeadlessHost(new EngineOptions { Platform = new PlatformSettings(_dataDirectory, 1, developmentBuild) });
        var manager = _host.Scene.CreateObject("AdManager").AddComponent<AdManager>(a => a.adClient = _client);
        _host.Step();
        return manager;
    }

    private IReadOnlyList<string> Lines => _host.Log.Lines;

    /// <summary>
    /// The host goes before its folder. If the folder was never created, Delete throws
    /// DirectoryNotFoundException, which is an IOException and so does not fail the test.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_dataDirectory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Before_initialisation_showing_an_interstitial_does_nothing_at_all()
    {
        var ads = Start();
        // Counted after Start, so lines written during start-up do not matter; one more line from
        // the call below would break the equality.
        int before = Lines.Count;

        ads.ShowInterstitial();

        Assert.Empty(_client.Created);
        Assert.Equal(before, Lines.Count);
        Assert.Same(ads, AdManager.instance);
        Assert.True(ads.GameObject.DontDestroyOnLoad);
    }

    [Fact]
    public void Initialisation_starts_the_client_and_asks_for_a_banner_then_an_interstitial()
    {
        var ads = Start();
        ads.InitializeAdMob("app-1", "banner-1", "inter-1");

        Assert.Contains("initializing admob", Lines);
        Assert.Equal(["app-1"], _client.InitializedAppIds);
        // The index pins the creation order: the banner is asked for before the interstitial.
        var banner = Assert.IsType<FakeBannerView>(_client.Created[0]);
        var interstitial = Assert.IsType<FakeInterstitialAd>(_client.Created[1]);
        Assert.Equal(("banner-1", new AdSize(320, 50), AdPosition.Top), (banner.UnitId, banner.Size, banner.Position));
        Assert.Equal("inter-1", interstitial.UnitId);
        // The handler names are compared as an ordered list, so renaming a handler in the manager
        // or subscribing in another order fails here.
        Assert.Equal(["HandleAdLoaded", "HandleAdFailedToLoad", "HandleAdOpened", "HandleAdClosed", "HandleAdLeftApplication"], banner.HandlerNames);
        Assert.Equal(
            ["HandleInterstitialLoaded", "HandleInterstitialFailedToLoad", "HandleInterstitialOpened", "HandleInterstitialClosed", "HandleInterstitialLeftApplication"],
            interstitial.HandlerNames);
        Assert.Single(banner.Loads);
        Assert.Single(interstitial.Loads);
    }

    [Fact]
    public void Every_request_carries_only_the_general_audience_rating_and_each_load_gets_its_own()
    {
        // Four loads arise: banner and interstitial at initialisation, a replacement because the
        // first show finds the interstitial still loading, and another when the shown one closes.
        var ads = Start();
        ads.InitializeAdMob("app", "b", "i");
        ads.ShowInterstitial();
        _client.Interstitials[^1].RaiseLoaded();
        ads.ShowInterstitial();
        _client.Interstitials[^1].RaiseClosed();

        var requests = _client.Created.SelectMany(ad => ad.Loads).ToList();
        Assert.Equal(4, requests.Count);
        foreach (var request in requests)
            Assert.Equal([new KeyValuePair<string, string>("max_ad_content_rating", "G")], request.Extras);
        // Reusing one request object for two loads would leave Distinct with fewer than four.
        Assert.Equal(requests.Count, requests.Distinct().Count());
    }

    /// <summary>
    /// Initialisation creates interstitial 0; the first show destroys it and creates 1, the second
    /// destroys 1 and creates 2. That gives true, true, false, with one log line per call, and the
    /// banner is left alone.
    /// </summary>
    [Fact]
    public void Showing_while_still_loading_replaces_the_interstitial_and_two_calls_leave_only_the_last_alive()
    {
        var ads = Start();
        ads.InitializeAdMob("app", "b", "i");

        ads.ShowInterstitial();
        ads.ShowInterstitial();

        Assert.Equal(2, Lines.Count(l => l == "Interstitial is not ready yet"));
        Assert.Equal([true, true, false], _client.Interstitials.Select(i => i.IsDestroyed));
        Assert.All(_client.Interstitials, i => Assert.Equal(0, i.ShowCount));
        Assert.Single(_client.Banners);
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_and_closing_it_asks_for_the_next_at_once()
    {
        var ads = Start();
        ads.InitializeAdMob("app", "b", "i");
        var first = _client.Interstitials[0];
        first.RaiseLoaded();
        Assert.Contains("HandleInterstitialLoaded event received", Lines);
        // Loading alone must not put an interstitial on screen; it waits for ShowInterstitial.
        Assert.Equal(0, first.ShowCount);

        ads.ShowInterstitial();
        Assert.Equal(1, first.ShowCount);
        // Showing a loaded ad creates no successor; only its closing does, as the count of two
        // further down shows.
        Assert.Single(_client.Interstitials);
        Assert.DoesNotContain("Interstitial is not ready yet", Lines);

        first.RaiseClosed();
        Assert.Contains("HandleInterstitialClosed event received", Lines);
        Assert.Equal(2, _client.Interstitials.Count);
        Assert.True(first.IsDestroyed);
        Assert.Single(_client.Interstitials[1].Loads);
    }

    /// <summary>
    /// The failure itself triggers no retry: the count stays at one until the next show asks for a
    /// replacement.
    /// </summary>
    [Fact]
    public void A_failed_interstitial_is_replaced_by_the_next_show()
    {
        var ads = Start();
        ads.InitializeAdMob("app", "b", "i");
        _client.Interstitials[0].RaiseFailedToLoad("No fill");
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: No fill", Lines);
        Assert.Single(_client.Interstitials);

        ads.ShowInterstitial();
        Assert.Equal(2, _client.Interstitials.Count);
    }

    [Fact]
    public void A_loaded_banner_is_shown_and_a_failed_one_is_never_asked_for_again()
    {
        var ads = Start();
        ads.InitializeAdMob("app", "b", "i");
        var banner = _client.Banners[0];

        // After the failure the interstitial goes through a full cycle of replace, load, show and
        // close, and ten frames pass, so a banner request hidden in any of those steps would show
        // up as a second banner.
        banner.RaiseFailedToLoad("Network error");
        ads.ShowInterstitial();
        _client.Interstitials[^1].RaiseLoaded();
        ads.ShowInterstitial();
        _client.Interstitials[^1].RaiseClosed();
        _host.Steps(10);

        Assert.Contains("HandleFailedToReceiveAd event received with message: Network error", Lines);
        Assert.Single(_client.Banners);
        Assert.Equal(0, banner.ShowCount);

        // The failed banner keeps its handlers, so a late loaded event on the same object still
        // shows it.
        banner.RaiseLoaded();
        Assert.Contains("HandleAdLoaded event received", Lines);
        Assert.Equal(1, banner.ShowCount);
    }

    [Theory]
    [InlineData(0, "HandleAdOpened event received")]
    [InlineData(1, "HandleAdClosed event received")]
    [InlineData(2, "HandleAdLeftApplication event received")]
    [InlineData(3, "HandleInterstitialOpened event received")]
    [InlineData(4, "HandleInterstitialLeftApplication event received")]
    public void The_log_only_handlers_write_their_line_and_change_nothing(int which, string line)
    {
        var ads = Start();
        ads.InitializeAdMob("app", "b", "i");
        var banner = _client.Banners[0];
        var interstitial = _client.Interstitials[0];
        // Attribute arguments must be constants and the fake ads exist only after Start, so the
        // theory passes an index that is turned into the event to raise here. The last arm serves
        // index 4.
        Action raise = which switch
        {
            0 => banner.RaiseOpening,
            1 => banner.RaiseClosed,
            2 => banner.RaiseLeftApplication,
            3 => interstitial.RaiseOpening,
            _ => interstitial.RaiseLeftApplication,
        };

        raise();

        Assert.Equal(line, Lines[^1]);
        // Two is the banner and interstitial from initialisation. A closed banner therefore asks
        // for no new one, unlike a closed interstitial.
        Assert.Equal(2, _client.Created.Count);
        Assert.Equal(0, banner.ShowCount);
    }

    [Fact]
    public void A_development_build_asks_for_the_test_units_whatever_was_configured()
    {
        var ads = Start(developmentBuild: true);
        ads.InitializeAdMob("app", "real-banner", "real-interstitial");
        // Forces a replacement, so the test unit is checked on a later interstitial as well as on
        // the first. The app identifier is still passed on as configured.
        ads.ShowInterstitial();

        Assert.Equal(TestAdUnits.Banner, _client.Banners[0].UnitId);
        Assert.All(_client.Interstitials, i => Assert.Equal(TestAdUnits.Interstitial, i.UnitId));
        Assert.Equal(["app"], _client.InitializedAppIds);
    }

    /// <summary>
    /// In each pair the first ad is destroyed and the second alive, so repeating the initialisation
    /// leaves one banner and one interstitial in use.
    /// </summary>
    [Fact]
    public void A_second_initialisation_destroys_both_ads_and_asks_again_with_the_new_identifiers()
    {
        var ads = Start();
        ads.InitializeAdMob("app-1", "banner-1", "inter-1");
        ads.InitializeAdMob("app-2", "banner-2", "inter-2");

        Assert.Equal(["app-1", "app-2"], _client.InitializedAppIds);
        Assert.Equal([true, false], _client.Banners.Select(b => b.IsDestroyed));
        Assert.Equal([true, false], _client.Interstitials.Select(i => i.IsDestroyed));
        Assert.Equal(["banner-1", "banner-2"], _client.Banners.Select(b => b.UnitId));
        Assert.Equal(["inter-1", "inter-2"], _client.Interstitials.Select(i => i.UnitId));
    }

    [Fact]
    public void Destroying_the_manager_unsubscribes_from_the_current_ads_without_destroying_them()
    {
        var ads = Start();
        ads.InitializeAdMob("app", "b", "i");
        ads.GameObject.Destroy();
        // The handler counts are read only after a frame has run on the destroyed object.
        _host.Step();

        foreach (var ad in _client.Created)
        {
            // One count for each of the five events; a handler left behind would let an ad call
            // into a destroyed manager.
            Assert.Equal([0, 0, 0, 0, 0], ad.HandlerCounts);
            Assert.False(ad.IsDestroyed);
        }
    }
}
