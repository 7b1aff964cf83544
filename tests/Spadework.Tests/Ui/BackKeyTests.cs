/*
 * Puts the main menu into a named situation, presses back once, and checks the result in three
 * places: the panel UIManager holds as currently active, the panels' own visibility, and the log.
 * The table-driven test covers single presses; the other two follow repeated presses and the
 * confirmed quit. UIManager's active panel is static state, so a GameFixture has to be created
 * before the instances are read.
 */
using Spadework.Engine.Scene;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Ui;

/// <summary>The back key on the main menu, situation by situation; the in-game cases are in <see cref="LeaveAndRestartTests"/>.</summary>
public class BackKeyTests
{
    public enum Expect
    {
        ClosesIt,
        /// <summary>
        /// Back neither closes the panel nor opens the quit confirmation over it; UIManager's
        /// current panel stays the same, including when there is none.
        /// </summary>
        Nothing,
        OpensQuitConfirmation,
    }

    public static TheoryData<string, Expect> Situations => new()
    {
        { "settings open", Expect.ClosesIt },
        { "statistics open", Expect.ClosesIt },
        { "escape open", Expect.ClosesIt },
        { "bid open", Expect.Nothing },
        { "score open", Expect.Nothing },
        { "winner open", Expect.Nothing },
        { "score hidden but named", Expect.Nothing },
        { "nothing open", Expect.OpensQuitConfirmation },
        { "update prompt shown", Expect.Nothing },
        { "promotion panel shown", Expect.Nothing },
        { "settings open over the update prompt", Expect.ClosesIt },
        { "statistics open over the promotion panel", Expect.ClosesIt },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void Back_key_by_situation(string situation, Expect expect)
    {
        using var game = new GameFixture();
        var menu = CanvasUIScript.instance;
        var screens = UIManager.instance;
        var services = Spadework.Services.FirebaseManager.instance;
        // The panel UIManager is expected to hold before the press. It stays null for the update
        // prompt and the promotion panel, which are shown with SetActive alone and so are not
        // UIManager's current panel.
        GameObject? open = null;
        switch (situation)
        {
            case "settings open": menu.GameSetting(); open = menu.settingPanel; break;
            case "statistics open": menu.OpenStatisticsInformationPanel(); open = menu.statisticsInformationPanel; break;
            case "escape open": menu.EscapeGame(); open = menu.escapePanel; break;
            case "bid open": screens.OpenForced(menu.bidPanel); open = menu.bidPanel; break;
            case "score open": screens.OpenForced(menu.scorePanel); open = menu.scorePanel; break;
            case "winner open": screens.OpenForced(menu.winPanel); open = menu.winPanel; break;
            case "score hidden but named":
                screens.OpenForced(menu.scorePanel);
                // Hides the panel behind UIManager's back: it is inactive but still the current
                // one. Back must treat it like an open score panel and not take the menu for
                // empty.
                menu.scorePanel.SetActive(false);
                open = menu.scorePanel;
                break;
            case "nothing open": break;
            case "update prompt shown": services.updatePanel.SetActive(true); break;
            case "promotion panel shown": services.gamePromoPanel.SetActive(true); break;
            case "settings open over the update prompt":
                // The prompt is shown first and the settings opened over it. Alone, the prompt
                // makes back do nothing; with a closable panel current, that panel must still
                // close.
                services.updatePanel.SetActive(true);
                menu.GameSetting();
                open = menu.settingPanel;
                break;
            case "statistics open over the promotion panel":
                services.gamePromoPanel.SetActive(true);
                menu.OpenStatisticsInformationPanel();
                open = menu.statisticsInformationPanel;
                break;
            // A row whose name has no case fails here instead of running as "nothing open".
            default: throw new ArgumentException(situation);
        }
        // Usually true when a panel was opened, but false for the hidden score panel, so
        // "unchanged" is checked against the real state.
        bool shownBefore = open?.ActiveSelf ?? false;
        // Drops the lines written while setting up, so the log checks below see only what the
        // press caused.
        game.Host.Log.Clear();

        game.Host.PressBack();

        switch (expect)
        {
            case Expect.ClosesIt:
                Assert.Null(UIManager.currentlyActivePanel);
                Assert.False(open!.ActiveSelf);
                // Closing a panel must not also open the quit confirmation on the same press. In
                // the "escape open" row this is the very panel that was closed.
                Assert.False(menu.escapePanel.ActiveSelf);
                Assert.True(game.Host.Log.Contains("CloseCurrentlyActivePanel Called"));
                break;
            case Expect.Nothing:
                // Also covers the rows without a current panel: open is null there, and UIManager
                // must still hold null.
                Assert.Same(open, UIManager.currentlyActivePanel);
                if (open != null) Assert.Equal(shownBefore, open.ActiveSelf);
                Assert.False(menu.escapePanel.ActiveSelf);
                Assert.False(game.Host.Log.Contains("Escape from game"));
                break;
            case Expect.OpensQuitConfirmation:
                Assert.Same(menu.escapePanel, UIManager.currentlyActivePanel);
                Assert.True(menu.escapePanel.ActiveSelf);
                Assert.True(game.Host.Log.Contains("Escape from game"));
                // The title and button must carry the quit wording, since on the menu confirming
                // this panel ends the program.
                Assert.Equal(EscapePanelWording.QuitTitle, game.Scene.Escape.Title.Text);
                Assert.Equal("Quit", game.Scene.Escape.Confirm.Label());
                break;
        }
    }

    [Fact]
    public void Each_press_acts_once_and_a_second_press_reopens_as_quit_confirmation()
    {
        using var game = new GameFixture();
        var menu = CanvasUIScript.instance;
        menu.GameSetting();

        game.Host.PressBack();
        Assert.Null(UIManager.currentlyActivePanel);
        // Frames without a new press: a press still counted on a later frame would open the quit
        // confirmation here.
        game.Host.Steps(3);
        Assert.Null(UIManager.currentlyActivePanel);

        // With the settings gone nothing is open, so this press opens the confirmation and the
        // next one closes it again.
        game.Host.PressBack();
        Assert.Same(menu.escapePanel, UIManager.currentlyActivePanel);
        game.Host.PressBack();
        Assert.Null(UIManager.currentlyActivePanel);
        Assert.False(menu.escapePanel.ActiveSelf);
    }

    [Fact]
    public void Confirming_the_quit_confirmation_on_the_menu_quits()
    {
        using var game = new GameFixture();
        game.Host.PressBack();
        game.Host.Click(game.Scene.Escape.Confirm);

        // Quitting shows as a flag on the engine, so the test can go on to check that the
        // confirmation was closed as well.
        Assert.True(game.Engine.QuitRequested);
        Assert.True(game.Host.Log.Contains("QuitGame Called"));
        Assert.Null(UIManager.currentlyActivePanel);
        Assert.False(CanvasUIScript.instance.escapePanel.ActiveSelf);
    }
}
