using CsCheck;
using Spadework.Ads;
using Spadework.Ads.Client;
using Spadework.Engine.Imaging;
using Spadework.Engine.Ui;
using Spadework.TestSupport;

namespace Spadework.Tests.Reliability;

/// <summary>
/// Generated creative bytes served to the real desktop ad client and shown through the ad manager: each load
/// either puts a bounded image on screen or fails with a line that says why, and the ads never write a file.
/// </summary>
public sealed class BadAdCreativeTests
{
    // Only a guard against a case that hangs: under a loaded machine (the window tests beside it) a case's
    // continuations on the thread pool can take seconds to come, and that is no fault of the case.
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(30);
    private const string BannerFailed = "HandleFailedToReceiveAd event received with message: ";
    private const string InterstitialFailed = "HandleInterstitialFailedToLoad event received with message: ";

    /// <summary>Good images of odd proportions, and damaged PNG and JPEG bytes.</summary>
    private static readonly Gen<byte[]> Creatives = Gen.Frequency(
        (1, Gen.Select(Gen.Int[1, 40], Gen.Int[1, 40], BadInput.Png)),
        (1, Gen.OneOf(Gen.Const(BadInput.Png(1, 700)), Gen.Const(BadInput.Png(700, 1)), Gen.Const(BadInput.Jpeg(33, 7)))),
        (3, BadInput.Damaged(BadInput.Png(24, 16))),
        (3, BadInput.Damaged(BadInput.Jpeg(20, 12))));

    [Fact]
    public void Generated_creatives_show_as_bounded_images_or_fail_with_a_reason()
    {
        var handler = new ServedBodyHandler();
        using var http = new HttpClient(handler);
        // Never contacted: the handler answers in place of the network.
        var settings = new Settings { AdServerUrl = "http://127.0.0.1:9/ads" };
        using var game = new GameFixture(configure: main =>
            main.Ads.adClient = new DesktopAdClient(main.Ads.Engine, settings, http, CaseLimit));
        var log = game.Host.Log;
        var dataBefore = DataFiles(game);
        int shown = 0, failed = 0;

        Gen.Select(Creatives, Gen.Int[1, 512]).Sample((bytes, maxRead) =>
        {
            handler.Serve(bytes, "image/png", maxRead);
            log.Clear();
            AdManager.instance.InitializeAdMob("app-fuzz", "unit-banner", "unit-interstitial");
            Frames.StepUntil(game.Host, () => Outcome(log.Lines, "HandleAdLoaded event received", BannerFailed) != null
                && Outcome(log.Lines, "HandleInterstitialLoaded event received", InterstitialFailed) != null,
                CaseLimit, () => string.Join("\n", log.Lines));

            var lines = log.Lines;
            BadInput.NoControlCharacters(lines);
            string banner = Outcome(lines, "HandleAdLoaded event received", BannerFailed)!;
            string interstitial = Outcome(lines, "HandleInterstitialLoaded event received", InterstitialFailed)!;
            // The same bytes served twice give the same outcome.
            Assert.Equal(banner.StartsWith(BannerFailed, StringComparison.Ordinal), interstitial.StartsWith(InterstitialFailed, StringComparison.Ordinal));
            if (banner.StartsWith(BannerFailed, StringComparison.Ordinal))
            {
                failed++;
                Assert.StartsWith(BannerFailed + "The ad creative is not an image: ", banner);
                Assert.True(banner.Length > (BannerFailed + "The ad creative is not an image: ").Length, banner);
                Assert.Null(game.Host.Scene.Find("Canvas_Banner/Ad_Banner/Image_Creative"));
                return;
            }

            shown++;
            var bannerImage = game.Host.Scene.Find("Canvas_Banner/Ad_Banner/Image_Creative")!.GetRequiredComponent<UiRawImage>();
            Assert.True(game.Host.Scene.Find("Canvas_Banner/Ad_Banner")!.ActiveInHierarchy);
            Assert.InRange(bannerImage.Texture!.Width, 1, ImageCodec.MaxDimension);
            Assert.InRange(bannerImage.Texture.Height, 1, ImageCodec.MaxDimension);

            AdManager.instance.ShowInterstitial();
            game.Host.Step();
            Assert.Contains("HandleInterstitialOpened event received", log.Lines);
            var full = game.Host.Scene.Find("Canvas_Ads/Ad_Interstitial/Image_Creative")!.GetRequiredComponent<UiRect>().ScreenRect;
            Assert.True(float.IsFinite(full.Width) && float.IsFinite(full.Height) && full.Width > 0 && full.Height > 0, $"creative shown at {full}");
            Assert.True(full.Width <= game.Engine.Screen.Width + 1 && full.Height <= game.Engine.Screen.Height + 1, $"creative shown at {full}");
        }, iter: BadInput.Cases, threads: 1);

        Assert.True(shown > 50 && failed > 50, $"shown {shown}, failed {failed}");
        Assert.True(handler.Requests >= 2 * BadInput.Cases);
        Assert.Equal(dataBefore, DataFiles(game));
    }

    /// <summary>The line that ends one ad's load, or null while it is still loading.</summary>
    private static string? Outcome(IReadOnlyList<string> lines, string loaded, string failedPrefix) =>
        lines.FirstOrDefault(l => l == loaded || l.StartsWith(failedPrefix, StringComparison.Ordinal));

    /// <summary>What the data folder holds once the game's queued writes are on disk.</summary>
    private static string[] DataFiles(GameFixture game)
    {
        game.FlushFiles();
        return Directory.GetFileSystemEntries(game.Engine.Platform.DataDirectory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
    }
}
