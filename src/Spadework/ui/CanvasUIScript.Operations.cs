/*
 * Answers button presses in one of two ways: panels go through UIManager.OpenIfNoneOpen, whose
 * result gates any filling of the panel, and web pages go to Engine.OpenUrl with an address from
 * settings.
 */
using Spadework.Services;

namespace Spadework.Ui;

/// <summary>The main menu's buttons and the in-game leave and settings controls.</summary>
public sealed partial class CanvasUIScript
{
    public void GameSetting()
    {
        Debug.Log("GameSetting Called");
        // Synced only when this call opened the panel, so a refused press leaves its controls
        // untouched.
        if (UIManager.OpenIfNoneOpen(settingPanel)) SettingsPanelSync.FromFlags(settingPanel, UIManager.instance.sound.Volume);
    }

    public void OpenStatisticsInformationPanel()
    {
        Debug.Log("OpenStatisticsInformationPanel Called");
        UIManager.OpenIfNoneOpen(statisticsInformationPanel);
    }

    public void EscapeGame()
    {
        Debug.Log("EscapeGame Called");
        // One panel serves three questions, so each opening rewrites its text: reason Leave gives
        // the title "Leave this game?".
        if (UIManager.OpenIfNoneOpen(escapePanel)) EscapePanelWording.Apply(escapePanel, UIManager.instance.EscapeReasonNow());
    }

    public void RateUs()
    {
        Debug.Log("RateUs Called");
        FirebaseManager.instance.SendCustomAnalyticsEvent("ButtonClick_RateUsGameButton");
        Engine.OpenUrl(settings.StoreUrl);
    }

    public void MoreGames()
    {
        Debug.Log("Into MoreGames");
        FirebaseManager.instance.SendCustomAnalyticsEvent("ButtonClick_MoreGameButton");
        // Same address as RateUs; the analytics event name distinguishes the two presses.
        Engine.OpenUrl(settings.StoreUrl);
    }

    /// <summary>Sharing is not offered on this platform; the button only leaves a trace.</summary>
    public void ShareGame() => Debug.Log("ShareGame Called");

    public void OpenPrivacyPolicy() => Engine.OpenUrl(settings.PrivacyUrl);
}
