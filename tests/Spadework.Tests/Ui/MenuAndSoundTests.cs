/*
 * Checks the menu's panels, its outside links and the sound settings, mostly with no game being
 * played. Each test builds a GameFixture, then clicks menu controls or calls CanvasUIScript and
 * UIManager directly. Results are read from the currently active panel, the static sound flags,
 * and the host's log, URL opener and audio, which record what was asked of them. Tests that
 * compare log lines clear the log first, so that only the lines of the step under test are left.
 */
using Spadework.Engine.Hosting;
using Spadework.Engine.Ui;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Ui;

public class MenuAndSoundTests
{
    [Fact]
    public void Conditional_openers_open_only_over_a_free_screen_and_always_log()
    {
        using var game = new GameFixture();
        var menu = CanvasUIScript.instance;
        var parts = game.Scene;

        game.Host.Click(parts.MenuParts.Statistics);
        Assert.Same(menu.statisticsInformationPanel, UIManager.currentlyActivePanel);

        // The three openers are called while the statistics panel is up. Each must write its line
        // and open nothing, even the one whose own panel is already showing.
        game.Host.Log.Clear();
        menu.GameSetting();
        menu.EscapeGame();
        menu.OpenStatisticsInformationPanel();
        // "CloseCurrently" is in the filter although no such line is expected, so an opener that
        // closed the current panel would add an entry and fail the comparison.
        Assert.Equal(new[] { "GameSetting Called", "EscapeGame Called", "OpenStatisticsInformationPanel Called" },
            game.Host.Log.Only("GameSetting", "EscapeGame", "OpenStatistics", "CloseCurrently"));
        Assert.False(menu.settingPanel.ActiveSelf);
        Assert.False(menu.escapePanel.ActiveSelf);
        Assert.Same(menu.statisticsInformationPanel, UIManager.currentlyActivePanel);

        game.Host.Click(parts.Statistics.Close);
        Assert.False(menu.statisticsInformationPanel.ActiveSelf);
        // The same opener works once the screen is free, which shows that the open panel was what
        // stopped it.
        game.Host.Click(parts.MenuParts.Settings);
        Assert.True(menu.settingPanel.ActiveSelf);
        Assert.Same(menu.settingPanel, UIManager.currentlyActivePanel);
    }

    [Fact]
    public void A_forced_opener_replaces_an_open_settings_panel_and_drops_a_pending_restart()
    {
        using var game = new GameFixture();
        var menu = CanvasUIScript.instance;
        menu.GameSetting();
        // The flag is set by hand because no game is running from which a restart could be asked
        // for.
        UIManager.isRestartGame = true;

        UIManager.instance.OpenForced(menu.scorePanel);

        Assert.False(menu.settingPanel.ActiveSelf);
        Assert.True(menu.scorePanel.ActiveSelf);
        Assert.Same(menu.scorePanel, UIManager.currentlyActivePanel);
        Assert.False(UIManager.isRestartGame);
    }

    [Fact]
    public void Rate_and_more_games_open_the_same_store_page_with_different_events_and_privacy_sends_none()
    {
        var settings = new Settings { StoreUrl = "https://store.test/spadework", PrivacyUrl = "https://site.test/privacy" };
        using var game = new GameFixture(configure: s => s.Menu.settings = settings);
        var log = game.Host.Log;
        var opened = game.Host.UrlOpener.Opened;
        // The filter covers the lines of all three handlers and every logged event, so a wrong or
        // extra event breaks the exact comparisons below.
        string[] ours = { "RateUs", "Into MoreGames", "ShareGame", "LOG_EVENT" };
        log.Clear();

        game.Host.Click(game.Scene.MenuParts.RateUs);
        Assert.Equal(new[] { "RateUs Called", "LOG_EVENT = ButtonClick_RateUsGameButton" }, log.Only(ours));
        log.Clear();
        game.Host.Click(game.Scene.MenuParts.MoreGames);
        Assert.Equal(new[] { "Into MoreGames", "LOG_EVENT = ButtonClick_MoreGameButton" }, log.Only(ours));
        Assert.Equal(new[] { settings.StoreUrl, settings.StoreUrl }, opened);

        log.Clear();
        game.Host.Click(game.Scene.MenuParts.Privacy);
        Assert.Equal(settings.PrivacyUrl, opened[^1]);
        // The privacy page opens, yet writes none of the filtered lines, so no event is sent for
        // it.
        Assert.Empty(log.Only(ours));

        log.Clear();
        game.Host.Click(game.Scene.MenuParts.Share);
        Assert.Equal(new[] { "ShareGame Called" }, log.Only(ours));
        // Two store pages and one privacy page make three. Sharing must not have added a fourth.
        Assert.Equal(3, opened.Count);
        Assert.Null(UIManager.currentlyActivePanel);
    }

    [Fact]
    public void A_store_address_that_is_not_a_web_page_is_refused()
    {
        var settings = new Settings { StoreUrl = "file:///etc/passwd" };
        using var game = new GameFixture(configure: s => s.Menu.settings = settings);

        game.Host.Click(game.Scene.MenuParts.RateUs);

        Assert.Empty(game.Host.UrlOpener.Opened);
        // The refused address is recorded apart from the opened ones, which shows that the click
        // did reach the opener.
        Assert.Equal(new[] { "file:///etc/passwd" }, game.Host.UrlOpener.Refused);
    }

    [Fact]
    public void Sound_switches_flip_the_flags_at_once_and_the_panel_shows_the_flags_when_it_opens()
    {
        using var game = new GameFixture();
        var settings = game.Scene.Settings;
        // These are the starting values that the rest of the test flips: effects on, music off.
        Assert.True(UIManager.isSoundEffectOn);
        Assert.False(UIManager.isSoundMusicOn);

        game.Host.Click(game.Scene.MenuParts.Settings);
        Assert.True(settings.Effects.IsOn);
        Assert.False(settings.Music.IsOn);

        game.Host.Log.Clear();
        game.Host.Click(settings.Effects);
        game.Host.Click(settings.Music);
        Assert.False(UIManager.isSoundEffectOn);
        Assert.True(UIManager.isSoundMusicOn);
        Assert.Equal(new[] { "Into SoundEffectOnOff = False", "Into SoundMusicOnOff = True" }, game.Host.Log.Only("Into Sound"));

        // The flags change behind the closed panel; opening it again shows them.
        game.Host.Click(settings.Close);
        // The effects flag goes from false back to true with no switch involved, so the switch can
        // only be right if the panel reads the flags on opening.
        UIManager.instance.SoundEffectOnOff();
        game.Host.Click(game.Scene.MenuParts.Settings);
        Assert.True(settings.Effects.IsOn);
        Assert.True(settings.Music.IsOn);
        // This click has to start from the refreshed state: the switch shows on, so one click
        // turns effects off.
        game.Host.Click(settings.Effects);
        Assert.False(UIManager.isSoundEffectOn);
    }

    [Fact]
    public void The_settings_panel_shows_the_app_version_in_its_corner()
    {
        using var game = new GameFixture(options: new EngineOptions { AppVersion = "2.7" });
        game.Host.Click(game.Scene.MenuParts.Settings);
        // The path is relative to the settings panel. If either object is renamed or moved, the
        // lookup gives null and the next check fails.
        var version = game.Scene.Settings.Panel.Find("Panel_SettingsChild/Text_Version")?.GetComponent<UiText>();
        Assert.NotNull(version);
        Assert.True(version.GameObject.ActiveInHierarchy);
        Assert.Equal("Version 2.7", version.Text);
    }

    /// <summary>
    /// The slider runs from 0 to 100 and the volume from 0 to 1, so 50 becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(0f, 0f)]
    public void Volume_slider_sets_the_effects_source(float slider, float volume)
    {
        using var game = new GameFixture();
        // Starting from 37, which no case uses, makes every case a real change of value. Setting
        // it without notifying keeps this step from touching the volume.
        game.Scene.Settings.Volume.SetValueWithoutNotify(37f);

        game.Scene.Settings.Volume.Value = slider;

        Assert.Equal(volume, UIManager.instance.sound.Volume, 5);
        Assert.Equal(volume, game.Host.Audio.LastVolume, 5);
        // Even at volume 0 the effects switch stays on, since volume and switch are separate
        // settings.
        Assert.True(UIManager.isSoundEffectOn);
        Assert.Equal(slider.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Scene.Settings.VolumeValue.Text);
    }

    [Fact]
    public void Volume_zero_silences_the_effects_that_still_play()
    {
        using var game = new GameFixture();
        UIManager.instance.SetVolume(0f);

        UIManager.instance.PlayEffect(UIManager.instance.throwcard);

        Assert.True(UIManager.isSoundEffectOn);
        // The effect is still sent to the audio output, only at volume 0. Silence comes from the
        // volume, not from skipping the sound.
        Assert.Equal("throwcard", game.Host.Audio.Played[^1]);
        Assert.Equal(0f, game.Host.Audio.LastVolume);
    }
}
