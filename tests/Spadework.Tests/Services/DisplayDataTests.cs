/*
 * Checks how remote configuration values turn into visible behaviour: the update prompt, the ads,
 * the promotion check and the promotion canvas. Run builds a game whose fake remote client is
 * loaded with the given values, and returns once the start-up chain has ended, so tests can read
 * the final state at once. Results are judged by scene objects, by the fakes' records and by exact
 * log lines. Those log lines are part of the expected behaviour here, so rewording one breaks
 * tests.
 */
using Spadework.Ads.Client;
using System.Globalization;
using Spadework.Engine.Ui;
using Spadework.Services;
using Spadework.TestSupport;

namespace Spadework.Tests.Services;

public class DisplayDataTests
{
    private static ServicesGame Run(string appVersion, params (string Key, object Value)[] remote)
    {
        var game = new ServicesGame(appVersion: appVersion, remote: fake =>
        {
            // Keys that a test leaves out are not set on the fake, so the game's defaults apply to
            // them.
            foreach (var (key, value) in remote) fake.RemoteValues[key] = value;
        });
        game.WaitForChainEnd();
        return game;
    }

    private static PromptView Prompt(ServicesGame game) => new(game.Services.updatePanel);

    /// <summary>
    /// Reads the prompt by child position: under the panel's first child, index 1 holds the
    /// message, and the second child of index 2 is the dismiss button. Reordering the panel's
    /// children breaks these lookups.
    /// </summary>
    private sealed record PromptView(Engine.Scene.GameObject Panel)
    {
        public bool Shown => Panel.ActiveSelf;
        public string Message => Panel.GetChild(0).GetChild(1).GetComponent<UiText>()!.Text;
        public bool DismissShown => Panel.GetChild(0).GetChild(2).GetChild(1).ActiveSelf;
    }

    /// <summary>
    /// Versions compare as decimals, not part by part: 1.10 is 1.1, which is below 1.9, so no
    /// prompt appears. 1.0.3 is no decimal and reads as 0, so even 0.5 counts as newer. A force
    /// value of 0 gives a prompt that can be dismissed and 1 gives one that cannot; other values
    /// show none.
    /// </summary>
    [Theory]
    // app, remote version, force, shown, dismiss shown, log line
    [InlineData("1.9", "1.10", 0L, false, true, null)]
    [InlineData("1.5", "1.6", 0L, true, true, "Show normal update dialog")]
    [InlineData("1.5", "1.6", 1L, true, false, "Show force update dialog")]
    [InlineData("1.5", "1.6", 2L, false, true, null)]
    [InlineData("1.5", "1.6", -1L, false, true, null)]
    [InlineData("1.6", "1.6", 0L, false, true, null)]
    [InlineData("1.6", "1.6", 1L, false, true, null)]
    [InlineData("2.0", "1.6", 1L, false, true, null)]
    [InlineData("1.0.3", "0.5", 0L, true, true, "Show normal update dialog")]
    public void The_update_prompt_follows_the_remote_version_and_the_force_switch(
        string app, string remoteVersion, long force, bool shown, bool dismissShown, string? line)
    {
        using var game = Run(app, ("android_version", remoteVersion), ("force_update_status", force), ("android_note", "faster deals"));
        var prompt = Prompt(game);

        Assert.Equal(shown, prompt.Shown);
        Assert.Equal(dismissShown, prompt.DismissShown);
        // A null line means that neither dialog line may appear, so the expected list is empty.
        Assert.Equal(line == null ? [] : [line], game.Only("Show normal update dialog", "Show force update dialog"));
        if (shown) Assert.Equal("New version is available with faster deals", prompt.Message);
    }

    [Fact]
    public void An_empty_note_leaves_the_message_at_its_opening_words()
    {
        // The version is given as a number here, while the theory above passes text; both forms
        // must work.
        using var game = Run("1.5", ("android_version", 1.6), ("android_note", ""));
        Assert.Equal("New version is available with ", Prompt(game).Message);
    }

    [Theory]
    [InlineData(1L)]
    [InlineData(5L)]
    [InlineData(-1L)]
    public void Any_non_zero_ads_switch_starts_the_ads_with_the_remote_identifiers(long adsStatus)
    {
        using var game = Run("1.0", ("ads_status", adsStatus), ("android_admob_app", "app-7"),
            ("android_admob_banner", "banner-7"), ("android_admob_interstitial", "inter-7"));

        Assert.Contains("Ad show status = TRUEAPP=>app-7BANNER=>banner-7INTERSTITIAL=>inter-7", game.Lines);
        Assert.Equal(["app-7"], game.Ads.InitializedAppIds);
        Assert.Equal("banner-7", Assert.Single(game.Ads.Banners).UnitId);
        Assert.Equal("inter-7", Assert.Single(game.Ads.Interstitials).UnitId);
        Assert.DoesNotContain("Ad show status = FALSE", game.Lines);
    }

    [Fact]
    public void Ads_on_with_an_empty_app_identifier_still_start()
    {
        using var game = Run("1.0", ("ads_status", 1L), ("android_admob_app", ""));

        // Just the app identifier is overridden, so the banner and interstitial units come from
        // the defaults, which are the test ad units. The empty identifier is passed on as it is
        // and does not count as a reason to keep ads off.
        Assert.Contains("Ad show status = TRUEAPP=>BANNER=>" + TestAdUnits.Banner
            + "INTERSTITIAL=>" + TestAdUnits.Interstitial, game.Lines);
        Assert.Equal([""], game.Ads.InitializedAppIds);
    }

    [Theory]
    [InlineData(5L)]
    [InlineData(-1L)]
    public void A_promotion_switch_runs_the_catalogue_check_before_the_ads(long promotionStatus)
    {
        using var game = Run("1.0", ("velmoragames_status", promotionStatus), ("velmoragames_version", 3L), ("ads_status", 1L));

        var lines = game.Lines.ToList();
        int promotion = lines.IndexOf("Ambrel status = TRUE");
        int catalogue = lines.FindIndex(l => l.StartsWith("Load from", StringComparison.Ordinal));
        int ads = lines.FindIndex(l => l.StartsWith("Ad show status = TRUE", StringComparison.Ordinal));
        int adsStarted = lines.IndexOf("initializing admob");
        // Checking the first index against zero is enough: a missing later line has index -1,
        // which fails the strictly rising comparison. On failure the whole log is shown.
        Assert.True(promotion >= 0 && promotion < catalogue && catalogue < ads && ads < adsStarted, string.Join("\n", lines));
        Assert.DoesNotContain("Ambrel status = FALSE", lines);
    }

    [Fact]
    public void The_update_buttons_send_their_events_and_only_later_hides_the_prompt()
    {
        using var game = Run("1.5", ("android_version", 1.6));
        var parts = game.Scene.Promo;

        game.Host.Click(parts.Update);
        // Opening the store leaves the prompt up; only the dismiss click below takes it down.
        Assert.True(game.Services.updatePanel.ActiveSelf);
        Assert.Equal([game.Services.settings.StoreUrl], game.Host.UrlOpener.Opened);
        Assert.Contains("LOG_EVENT = ButtonClick_UpdateGameButton", game.Lines);

        game.Host.Click(parts.Dismiss);
        Assert.False(game.Services.updatePanel.ActiveSelf);
        Assert.Equal(["ButtonClick_UpdateGameButton", "ButtonClick_CancleUpdateGameButton"], game.Analytics.Names);
    }

    [Fact]
    public void The_app_version_is_read_with_a_point_also_under_a_decimal_comma_culture()
    {
        // German uses the point as a group separator, so a culture-bound parse would read 1.5 as
        // 15, and 1.6 would no longer be newer. The old culture is put back in the finally block
        // so that it cannot leak into other tests on this thread.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var game = Run("1.5", ("android_version", "1.6"));
            // Relies on the app version being the first default handed to the remote client.
            Assert.Equal(1.5d, game.Remote.Defaults[0].Value);
            Assert.True(Prompt(game).Shown);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Surrounding spaces are accepted and 1.10 loses its trailing zero. Text that is not a finite
    /// decimal with a point gives 0, including a decimal comma, three-part versions and Infinity.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5)]
    [InlineData("1.10", 1.1)]
    [InlineData(" 2 ", 2.0)]
    [InlineData("", 0.0)]
    [InlineData("1.0.3", 0.0)]
    [InlineData("1,5", 0.0)]
    [InlineData("beta", 0.0)]
    [InlineData("Infinity", 0.0)]
    public void App_version_strings_read_as_decimals_or_zero(string version, double expected)
    {
        Assert.Equal(expected, FirebaseManager.ReadAppVersion(version));
    }

    [Fact]
    public void Every_scene_load_rebinds_the_promotion_layer_to_the_camera_at_drawing_order_20()
    {
        using var game = Run("1.0");
        var canvas = game.Services.promoUICanvas;
        Assert.Contains("Scene Changed => Main", game.Lines);
        Assert.Equal(20, canvas.SortOrder);

        // Both values are spoiled by hand first, so the checks after the second load can pass only
        // if that load set them again.
        canvas.WorldCamera = null;
        canvas.SortOrder = 2;
        game.Host.Engine.LoadScene("Second", _ => { });

        Assert.Contains("Scene Changed => Second", game.Lines);
        Assert.Equal(20, canvas.SortOrder);
        Assert.Same(game.Host.Engine.MainCamera, canvas.WorldCamera);
    }
}
