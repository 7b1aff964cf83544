using System.Globalization;
using Xunit.Abstractions;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// A whole game and every dialog answered with xdotool's keyboard alone in the real window: the update prompt, the
/// menu's settings and statistics, the quit, leave and restart confirmations, the bid, the interstitials, the score
/// panels and the winner panel. At each dialog the gold focus ring is seen where the focus should be. The game's
/// clock runs eight times as fast (every wait keeps its game length), with the remote configuration announcing a
/// newer version and switching the test ads on.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeyboardWindowTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan GameTimeout = TimeSpan.FromMinutes(6);

    private readonly ITestOutputHelper _output;

    public KeyboardWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void A_whole_game_and_every_dialog_are_answered_with_the_keyboard_alone_and_the_focus_is_always_drawn()
    {
        string config = Path.Combine(Path.GetTempPath(), "spadework-keyboard-config-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(config, """
            { "android_version": 9.0, "android_note": "keys", "force_update_status": 0, "ads_status": 1, "velmoragames_status": 0,
              "android_admob_banner": "ca-app-pub-3940256099942544/6300978111", "android_admob_interstitial": "ca-app-pub-3940256099942544/1033173712" }
            """);
        try
        {
            using var session = WindowSession.Start(environment: new Dictionary<string, string>
            {
                ["SPADEWORK_REMOTE_CONFIG_URL"] = config,
                ["SPADEWORK_DEV_BUILD"] = "1",
                ["SPADEWORK_GAME_SPEED"] = "8",
            });
            var boxes = ControlBoxes.Measure(session.Viewport.Width, session.Viewport.Height);
            Play(new Steps(session, boxes, _output));
            session.CloseAndAssertCleanExit();
        }
        finally
        {
            File.Delete(config);
        }
    }

    private static void Play(Steps s)
    {
        // The update prompt comes up over the menu as soon as the configuration is read.
        s.Expect("Show normal update dialog", 0);
        s.FocusOn("Later");
        s.Keep("focus-update-prompt.png");
        s.Press("Return", "LOG_EVENT = ButtonClick_CancleUpdateGameButton");
        s.Session.WaitForMenu();

        // The menu: the first Tab shows the focus on Play, the next moves on.
        s.Press("Tab");
        s.FocusOn("Play");
        s.Press("Tab");
        s.FocusOn("Menu settings");
        s.Press("Return", "GameSetting Called");
        s.FocusOn("Settings done");
        s.Press("Tab");
        s.FocusOn("Sound effects");
        s.Press("space", "Into SoundEffectOnOff = False");
        s.Press("space", "Into SoundEffectOnOff = True");
        s.Press("Escape", "CloseCurrentlyActivePanel Called");
        // Back on the menu, the focus is where it was when the settings opened.
        s.FocusOn("Menu settings");
        s.Press("Tab");
        s.FocusOn("Statistics");
        s.Press("Return", "OpenStatisticsInformationPanel Called");
        s.FocusOn("Statistics close");
        s.Press("Return", "CloseCurrentlyActivePanel Called");
        s.Press("Escape", "Escape from game");
        s.FocusOn("Cancel");
        s.Keep("focus-quit-confirmation.png");
        s.Press("Return", "CloseCurrentlyActivePanel Called");
        s.Assert(!s.Session.Game.HasExited, "Cancel on the quit confirmation ended the game");

        s.Press("shift+Tab");
        s.Press("shift+Tab");
        s.FocusOn("Play");
        s.Press("Return", "User Turn To Choose Bid");

        for (int round = 1; round <= 5; round++)
        {
            s.FocusOn("Confirm bid");
            s.Press("Up", "Increment");
            s.Press("Return", "user Bid = 2");
            if (round == 1) AnswerTheConfirmationsInGame(s);
            PlayTheRound(s, round);
            s.AnswerInterstitial();
            if (round < 5)
            {
                s.FocusOn("Continue");
                s.Keep($"score-round-{round}.png");
                s.Press("Return", "User Turn To Choose Bid");
                continue;
            }
            s.FocusOn("Play again");
            s.Press("Tab");
            s.FocusOn("Winner menu");
            s.Press("Return", "Reset Everything Done");
        }
        // Leaving for the menu asks for an ad once more: Escape closes it, and the menu is there behind it.
        s.AnswerInterstitial(useEscape: true);
        s.Session.WaitForMenu();
        s.Assert(s.Log.Count("Clicked Card = ") == 65, $"{s.Log.Count("Clicked Card = ")} cards played by keyboard, not 65");
        s.Assert(s.Log.Count("Escape from game") == 1, "Escape reached the game behind an ad");
        s.Assert(s.Log.Count("QuitGame Called") == 0, "the game was quit");
    }

    /// <summary>At the first turn of the game: the leave and the restart confirmations, each cancelled by its default button.</summary>
    private static void AnswerTheConfirmationsInGame(Steps s)
    {
        s.Expect("Into UserTurnToThrowCard");
        int turn = s.Mark - 1;
        s.Press("Tab");
        s.FocusOn("Leave");
        s.Press("Return", "EscapeGame Called");
        s.FocusOn("Cancel in game");
        s.Keep("focus-leave-confirmation.png");
        s.Press("Return", "CloseCurrentlyActivePanel Called");
        s.FocusOn("Leave");
        s.Press("Tab");
        s.FocusOn("Restart");
        s.Press("Return", "Into RestartGame");
        s.FocusOn("Cancel in game");
        s.Press("Return", "CloseCurrentlyActivePanel Called");
        s.Assert(s.Log.Count("RESTART") == 0, "Cancel on the restart confirmation restarted the game");
        // The turn is still the user's: play it next.
        s.From(turn);
    }

    /// <summary>Each of the user's thirteen turns: Right puts the outline on a playable card (or moves it on), Enter plays it.</summary>
    private static void PlayTheRound(Steps s, int round)
    {
        for (int turn = 1; turn <= 13; turn++)
        {
            s.Expect("Into UserTurnToThrowCard");
            int before = s.Log.Count("Clicked Card = ");
            for (int attempt = 0; attempt < 3 && s.Log.Count("Clicked Card = ") == before; attempt++)
            {
                s.Press("Right");
                s.Press("Return");
                s.Log.WaitFor("Clicked Card = ", s.Mark, TimeSpan.FromSeconds(2));
            }
            s.Assert(s.Log.Count("Clicked Card = ") == before + 1, $"round {round}, turn {turn}: Right and Enter did not play a card");
        }
        s.Expect(round < 5 ? "ShowUserScorePanel" : "LOG_EVENT = OrvaneGameWin");
    }

    /// <summary>The run of the test: keys, the log lines they should bring and the focus ring they should show.</summary>
    private sealed class Steps
    {
        private readonly ControlBoxes _boxes;
        private readonly ITestOutputHelper _output;
        private int _from;

        public Steps(WindowSession session, ControlBoxes boxes, ITestOutputHelper output)
        {
            Session = session;
            _boxes = boxes;
            _output = output;
        }

        public WindowSession Session { get; }
        public GameLog Log => Session.Log;

        /// <summary>Where the next expected line is looked for.</summary>
        public int Mark => _from;

        public void Assert(bool condition, string what)
        {
            if (!condition) Xunit.Assert.Fail(what + "\n" + Log.Tail());
        }

        /// <summary>Waits for a line from the last one found on (or from <paramref name="from"/>).</summary>
        public void Expect(string line, int? from = null)
        {
            int at = Log.WaitFor(line, from ?? _from, StepTimeout);
            Assert(at >= 0, $"no \"{line}\"");
            _from = at + 1;
        }

        /// <summary>Presses a key; with a line, waits for it to be written after the press.</summary>
        public void Press(string key, string? line = null)
        {
            int mark = Log.Mark;
            Session.Input.Press(key);
            if (line != null) Expect(line, mark);
        }

        /// <summary>Waits until the gold ring is drawn round the named control.</summary>
        public void FocusOn(string control)
        {
            var strip = _boxes.RingStrip(control);
            double share = 0;
            bool drawn = Session.WaitForPixels(TimeSpan.FromSeconds(5), () =>
            {
                var shot = Session.Capture();
                int left = Session.Viewport.X + (int)strip.X, top = Session.Viewport.Y + (int)strip.Y;
                share = PixelCensus.ShareNear(shot, left, top, left + (int)strip.Width, top + (int)MathF.Max(1f, strip.Height), ControlBoxes.RingGold, 40);
                return share > 0.6;
            });
            _output.WriteLine($"focus ring on {control}: {share.ToString("P0", CultureInfo.InvariantCulture)} of its strip gold");
            Assert(drawn, $"no focus ring on {control} ({share:P0} of the strip above it is gold)");
        }

        public void Keep(string name) => Session.Keep(name);

        /// <summary>Looks for the next expected line from this line on.</summary>
        public void From(int line) => _from = line;

        /// <summary>When an interstitial came up, checks the focus on its close control and closes it by key; false when none was ready.</summary>
        public bool AnswerInterstitial(bool useEscape = false)
        {
            var deadline = DateTime.UtcNow + StepTimeout;
            int opened = -1, skipped = -1;
            while (DateTime.UtcNow < deadline && opened < 0 && skipped < 0)
            {
                opened = Log.Find("HandleInterstitialOpened event received", _from);
                skipped = Log.Find("Interstitial is not ready yet", _from);
                Thread.Sleep(50);
            }
            Assert(opened >= 0 || skipped >= 0, "no interstitial was asked for");
            if (opened < 0) return false;
            _from = opened + 1;
            FocusOn("Ad close");
            Keep("focus-interstitial.png");
            Press(useEscape ? "Escape" : "Return", "HandleInterstitialClosed event received");
            return true;
        }
    }
}
