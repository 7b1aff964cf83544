/*
 * Checks what the desktop game writes to its data folder and does with it on the next start, by
 * running the real program on a fresh Xvfb display for each test. Most tests make a temporary data
 * folder, start the game on it, wait in FindWindow until frames run, act through xdotool or
 * signals, end the process, then read the saved file or start a second game on the same folder.
 * The folder is the only thing two runs share, so the first process must be gone before its file
 * is read or the next one starts. Window changes arrive asynchronously, so they are polled for
 * with a time limit.
 */
using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// The window remembers its size and place across runs in "window.json" in the data folder; a file that cannot be
/// used is ignored with one log line, and a place on no screen gives a centred window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowMemoryTests
{
    /// <summary>
    /// Bounds each single wait of a start, and also the waits for a resize to take effect or to
    /// reach the disk; it is a ceiling, since polling stops as soon as the condition holds.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Two runs on one folder: the first is resized and closed, the file it left is parsed, and the
    /// second must open at exactly what that file says.
    /// </summary>
    [WindowFact]
    public void A_window_closed_at_1000_x_700_opens_at_1000_x_700_on_the_next_start()
    {
        // Declared outside the try, so the display outlives both games: they are disposed inside
        // the try, then the folder is deleted, and the display goes last.
        using var display = XvfbDisplay.Start();
        var x = new XTools(display.Name);
        var data = FreshDataFolder();
        try
        {
            // A block rather than a using declaration, so the first game is disposed before its
            // file is read and the second game starts.
            using (var first = GameProcess.Start(display.Name, dataDirectory: data))
            {
                var window = FindWindow(x, first);
                // The first start: landscape, centred on the screen.
                int w = DesktopWindow.PreferredWidth, h = DesktopWindow.PreferredHeight;
                var centred = ((XvfbDisplay.ScreenWidth - w) / 2, (XvfbDisplay.ScreenHeight - h) / 2, w, h);
                Assert.True(Shows(x, window, centred), $"The first window is at {x.WindowGeometry(window)}, not {centred}.");

                x.Resize(window, 1000, 700);
                Assert.True(Poll.Until(StartTimeout, () => x.WindowSize(window) == (1000, 700)), "The window did not take the size 1000 x 700.");
                // The game reads the new size on its next loop; give it a moment before the close.
                Thread.Sleep(500);
                CloseAndWait(display, first, window);
            }
            var kept = WindowPlacement.Parse(File.ReadAllText(Path.Combine(data, WindowPlacement.FileName)), out var problem);
            Assert.True(kept != null, "window.json could not be read back: " + problem);
            // Fullscreen is checked too, because a window merely resized must not come back
            // filling the screen.
            Assert.Equal((1000, 700, false), (kept.Width, kept.Height, kept.Fullscreen));

            using var second = GameProcess.Start(display.Name, dataDirectory: data);
            var again = FindWindow(x, second);
            // The expected place comes from the file, not from the centred start, as a resize need
            // not leave the window centred. A file without a place gives -1, -1, which a window at
            // an ordinary position does not match.
            var remembered = (kept.X ?? -1, kept.Y ?? -1, 1000, 700);
            Assert.True(Shows(x, again, remembered), $"The second window is at {x.WindowGeometry(again)}, not {remembered}.");
            CloseAndWait(display, second, again);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// KILL cannot be caught, so nothing can be saved on the way out: if the second start has the
    /// new size, it was written while the first game was still running.
    /// </summary>
    [WindowFact]
    public void A_resize_is_saved_once_it_ends_so_a_game_killed_afterwards_opens_at_that_size()
    {
        using var display = XvfbDisplay.Start();
        var x = new XTools(display.Name);
        var data = FreshDataFolder();
        try
        {
            using (var first = GameProcess.Start(display.Name, dataDirectory: data))
            {
                var window = FindWindow(x, first);
                x.Resize(window, 1000, 700);
                Assert.True(Poll.Until(StartTimeout, () => x.WindowSize(window) == (1000, 700)), "The window did not take the size 1000 x 700.");
                // No close: the size is on disk while the game runs on.
                Assert.True(Poll.Until(StartTimeout, () => KeptSize(data) == (1000, 700)),
                    $"window.json holds {KeptSize(data)?.ToString() ?? "nothing"} while the game runs, not 1000 x 700.\n" + new GameLog(first).Tail());
                Send("KILL", first);
                // Only the end of the process is checked, not its code, since a killed process
                // does not end with 0.
                Assert.NotNull(first.WaitForExit(ExitTimeout));
            }

            using var second = GameProcess.Start(display.Name, dataDirectory: data);
            var again = FindWindow(x, second);
            Assert.True(Poll.Until(TimeSpan.FromSeconds(5), () => x.WindowSize(again) == (1000, 700)), $"The next start is {x.WindowSize(again)}, not 1000 x 700.");
            CloseAndWait(display, second, again);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// A directory in the file's place makes both the read at start and the write at exit fail.
    /// CloseAndWait still demands exit code 0, so neither failure may end the game badly.
    /// </summary>
    [WindowFact]
    public void A_folder_named_window_json_is_said_at_start_and_the_save_it_refuses_at_exit_is_said_too()
    {
        using var display = XvfbDisplay.Start();
        var x = new XTools(display.Name);
        var data = FreshDataFolder();
        try
        {
            string path = Path.Combine(data, WindowPlacement.FileName);
            // Must exist before the game starts, because the message about ignored state is
            // expected from the start.
            Directory.CreateDirectory(path);
            using var game = GameProcess.Start(display.Name, dataDirectory: data);
            var window = FindWindow(x, game);
            CloseAndWait(display, game, window);

            var log = new GameLog(game);
            Assert.Equal(1, log.Count($"Window state in window.json ignored: it {path} is a folder"));
            // The text stops at the colon: the reason after it comes from the failed write and is
            // left open.
            Assert.Equal(1, log.Count($"ERROR: Could not save window state to {path}: "));
            // The refused save must not have removed the folder to make room for its file.
            Assert.True(Directory.Exists(path));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Reads the size now on disk. No file yet and text that Parse refuses both give null, which
    /// equals no size, so a caller that polls just tries again.
    /// </summary>
    private static (int Width, int Height)? KeptSize(string data)
    {
        string path = Path.Combine(data, WindowPlacement.FileName);
        if (!File.Exists(path)) return null;
        var kept = WindowPlacement.Parse(File.ReadAllText(path), out _);
        return kept == null ? null : (kept.Width, kept.Height);
    }

    /// <summary>
    /// Full screen is a state of its own beside the windowed place: the second start must restore
    /// both, the first at once and the second when F11 is pressed.
    /// </summary>
    [WindowFact]
    public void F11_fills_the_screen_the_next_start_does_too_and_F11_gives_back_the_window()
    {
        using var display = XvfbDisplay.Start();
        var x = new XTools(display.Name);
        var data = FreshDataFolder();
        var screen = (0, 0, XvfbDisplay.ScreenWidth, XvfbDisplay.ScreenHeight);
        try
        {
            // Both outlive the first game: the geometry is the reference for the second run, while
            // the window id is replaced, since the new process has a window of its own.
            ulong window;
            (int, int, int, int) windowed;
            using (var first = GameProcess.Start(display.Name, dataDirectory: data))
            {
                window = FindWindow(x, first);
                // Taken before F11, as this is the place and size that leaving full screen in the
                // next run must give back.
                windowed = x.WindowGeometry(window);
                new XInput(display.Name, window).Press("F11");
                Assert.True(Shows(x, window, screen), $"F11 left the window at {x.WindowGeometry(window)}, not the whole screen.");
                CloseAndWait(display, first, window);
            }
            var kept = WindowPlacement.Parse(File.ReadAllText(Path.Combine(data, WindowPlacement.FileName)), out _)!;
            // The saved size stays that of the window, not of the screen. Had the screen's size
            // been stored, F11 in the next run would have no smaller window to return to.
            Assert.Equal((true, DesktopWindow.PreferredWidth, DesktopWindow.PreferredHeight), (kept.Fullscreen, kept.Width, kept.Height));

            using var second = GameProcess.Start(display.Name, dataDirectory: data);
            window = FindWindow(x, second);
            Assert.True(Shows(x, window, screen), $"The next start is at {x.WindowGeometry(window)}, not in full screen.");
            // A new XInput is needed because each is bound to one window id, and this is the
            // second game's window.
            new XInput(display.Name, window).Press("F11");
            Assert.True(Shows(x, window, windowed), $"F11 gave back {x.WindowGeometry(window)}, not the window {windowed}.");
            CloseAndWait(display, second, window);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Each row gives the file's text, the size expected and the log line expected. The first four
    /// are refused whole, so even a good part is dropped: with x at 9e99 the valid 1000 x 700 gives
    /// way to 1280 x 800. The last has only its place refused and still opens at 1000 x 700.
    /// </summary>
    [WindowTheory]
    // Damaged or absurd: ignored whole, with one line; the first start's window.
    [InlineData("{\"width\": 1000, \"height\"", 1280, 800, "Window state in window.json ignored: it is not valid JSON")]
    [InlineData("{\"width\": -40, \"height\": 700}", 1280, 800, "Window state in window.json ignored: it has an absurd size -40 x 700")]
    [InlineData("{\"width\": 1000, \"height\": 700, \"x\": 9e99, \"y\": 0}", 1280, 800, "Window state in window.json ignored: it has an absurd position")]
    [InlineData("{\"width\": 1, \"height\": 1, \"x\": 10, \"y\": 10}", 1280, 800, "Window state in window.json ignored: it has a size 1 x 1 below the smallest window")]
    // A place on no screen: the size is kept, the window centred.
    [InlineData("{\"width\": 1000, \"height\": 700, \"x\": 5000, \"y\": 3000}", 1000, 700, "Window position 5000, 3000 is on no screen; the window opens centred")]
    public void A_window_file_that_cannot_be_used_is_ignored_with_one_line_and_the_window_opens_centred(string file, int width, int height, string line)
    {
        using var display = XvfbDisplay.Start();
        var x = new XTools(display.Name);
        var data = FreshDataFolder();
        try
        {
            File.WriteAllText(Path.Combine(data, WindowPlacement.FileName), file);
            using var game = GameProcess.Start(display.Name, dataDirectory: data);
            var window = FindWindow(x, game);
            var log = new GameLog(game);
            Assert.True(log.WaitFor(line, 0, StartTimeout) >= 0, $"No line \"{line}\".\n" + log.Tail());
            // Counts the prefix shared by the "Window state" and "Window position" messages, so a
            // second complaint of either kind fails the test, not just a repeat of the expected
            // one.
            Assert.Equal(1, log.Count("Window "));
            var centred = ((XvfbDisplay.ScreenWidth - width) / 2, (XvfbDisplay.ScreenHeight - height) / 2, width, height);
            Assert.True(Shows(x, window, centred), $"The window is at {x.WindowGeometry(window)}, not {centred}.");
            CloseAndWait(display, game, window);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The place 0, 0 is on the screen, so the check for a place on no screen has no cause to step
    /// in; the size has to be limited on its own account.
    /// </summary>
    [WindowFact]
    public void A_remembered_size_larger_than_the_screen_is_fitted_to_it_even_where_its_place_is_on_the_screen()
    {
        using var display = XvfbDisplay.Start();
        var x = new XTools(display.Name);
        var data = FreshDataFolder();
        try
        {
            int width = XvfbDisplay.ScreenWidth * 2, height = XvfbDisplay.ScreenHeight * 2;
            // Doubled braces stand for literal ones in an interpolated string, so the file holds a
            // plain JSON object.
            File.WriteAllText(Path.Combine(data, WindowPlacement.FileName), $"{{\"width\":{width},\"height\":{height},\"x\":0,\"y\":0}}");
            using var game = GameProcess.Start(display.Name, dataDirectory: data);
            var window = FindWindow(x, game);
            Assert.True(Poll.Until(TimeSpan.FromSeconds(5), () =>
            {
                // No exact size is demanded: all four edges must lie within the screen. The
                // minimum width keeps a window shrunk to almost nothing from passing.
                var (wx, wy, ww, wh) = x.WindowGeometry(window);
                return wx >= 0 && wy >= 0 && wx + ww <= XvfbDisplay.ScreenWidth && wy + wh <= XvfbDisplay.ScreenHeight && ww >= DesktopWindow.MinimumWidth;
            }), $"The window is at {x.WindowGeometry(window)}, not within the {XvfbDisplay.ScreenWidth} x {XvfbDisplay.ScreenHeight} screen.");
            CloseAndWait(display, game, window);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Code 0 shows that the game handled the signal and left by its normal way out; the default
    /// action of these signals would kill it instead.
    /// </summary>
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_ends_the_game_with_code_0_after_its_state_and_its_writes_are_saved(string signal)
    {
        using var display = XvfbDisplay.Start();
        var x = new XTools(display.Name);
        var data = FreshDataFolder();
        try
        {
            // A program started in the background by a script inherits SIGINT ignored; this test's runner may
            // have been, and the game rightly keeps an inherited ignore (see the next test).
            using (var game = GameProcess.Start(display.Name, dataDirectory: data, launcher: ["env", "--default-signal=HUP,INT,TERM"]))
            {
                var window = FindWindow(x, game);
                x.Resize(window, 1000, 700);
                Assert.True(Poll.Until(StartTimeout, () => x.WindowSize(window) == (1000, 700)), "The window did not take the size 1000 x 700.");
                // The X server already reports the new size, but the game takes it in on a later
                // loop; without the pause the signal could arrive first and the old size be saved.
                Thread.Sleep(500);
                Send(signal, game);
                AssertEndsWithCode0(game);
                Assert.Contains($"SIG{signal} received: the game ends", game.StandardError);
            }
            var kept = WindowPlacement.Parse(File.ReadAllText(Path.Combine(data, WindowPlacement.FileName)), out var problem);
            Assert.True(kept != null, "window.json could not be read back: " + problem);
            Assert.Equal((1000, 700), (kept.Width, kept.Height));
            // A second file is checked because the signal must also let the preferences reach the
            // disk, not only the window's state.
            Assert.Contains("prefs_totalGames", File.ReadAllText(Path.Combine(data, "preferences.json")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// INT and HUP are ignored from the start and TERM is not, so one run shows both that the
    /// inherited ignore is kept and that the game can still be ended by a signal.
    /// </summary>
    [WindowFact]
    public void A_signal_the_game_was_started_with_ignored_stays_ignored_as_for_a_background_job_or_nohup()
    {
        using var display = XvfbDisplay.Start();
        var x = new XTools(display.Name);
        using var game = GameProcess.Start(display.Name, launcher: ["env", "--ignore-signal=HUP,INT", "--default-signal=TERM"]);
        // Called for its wait alone: the signals must meet a game that is already running its
        // frames, not one still starting.
        FindWindow(x, game);
        Send("INT", game);
        Send("HUP", game);
        // Null means the process was still running when the second was over, which is the result
        // wanted here.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(1)) == null, "An ignored signal ended the game.\n" + new GameLog(game).Tail());
        Assert.DoesNotContain("received: the game ends", game.StandardError);
        Send("TERM", game);
        AssertEndsWithCode0(game);
    }

    /// <summary>
    /// Runs the system's kill tool, so "TERM" becomes "kill -TERM" with the game's process id.
    /// Waiting for the tool to finish keeps successive signals in the order they are sent.
    /// </summary>
    private static void Send(string signal, GameProcess game)
    {
        using var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    /// <summary>
    /// For games ended by a signal. A timeout gives null, which is not 0, so a game that hangs
    /// fails here as well and is reported as still running, with its log and output.
    /// </summary>
    private static void AssertEndsWithCode0(GameProcess game)
    {
        var code = game.WaitForExit(ExitTimeout);
        Assert.True(code == 0, $"The game ended with code {code?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "(still running)"}, not 0.\n"
            + new GameLog(game).Tail() + "\nstdout:\n" + game.StandardOutput);
    }

    /// <summary>
    /// The random name keeps one test's saved state out of another's. The caller owns the folder
    /// and deletes it once its games are disposed.
    /// </summary>
    private static string FreshDataFolder()
    {
        var data = Path.Combine(Path.GetTempPath(), "spadework-window-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>The game's window, once the game runs its frames (the window is placed and takes a close then).</summary>
    private static ulong FindWindow(XTools x, GameProcess game)
    {
        // Two waits in a row, each with the full start time: first for the title to appear, then
        // for the log line of the first scene. A window can be found before the game answers a
        // close or has settled in its place.
        var window = x.FindWindow(DesktopWindow.Title, StartTimeout) ?? throw new Xunit.Sdk.XunitException("No window titled Spadework appeared.\n" + game.StandardError);
        var log = new GameLog(game);
        Assert.True(log.WaitFor("MainMenu Start", 0, StartTimeout) >= 0, "The game never started its frames.\n" + log.Tail());
        return window;
    }

    /// <summary>Waits for the window to show this place and size; false when it did not in time.</summary>
    private static bool Shows(XTools x, ulong window, (int X, int Y, int Width, int Height) expected) =>
        Poll.Until(TimeSpan.FromSeconds(5), () => x.WindowGeometry(window) == expected);

    /// <summary>
    /// Returns only after the process has ended, so callers may then read the files it saved. A
    /// timeout gives null, which fails the comparison with 0 just as an error code does.
    /// </summary>
    private static void CloseAndWait(XvfbDisplay display, GameProcess game, ulong window)
    {
        XWindowCloser.RequestClose(display.Name, window);
        Assert.Equal(0, game.WaitForExit(ExitTimeout));
    }
}
