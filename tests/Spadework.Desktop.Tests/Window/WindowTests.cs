using Spadework.Desktop.Platform;
using Spadework.Engine.Graphics;
using Xunit.Abstractions;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// The real game in a real window on a private Xvfb display, driven with xdotool as a player would:
/// click Play, see the deal, close the window. And the game's answer when there is no display at all.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan DealTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(10);

    private readonly ITestOutputHelper _output;

    public WindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Play_deals_the_users_cards_face_up_at_the_bottom_and_the_close_button_ends_the_game() =>
        PlayDealsAndCloseEnds(display => GameProcess.Start(display), "");

    /// <summary>
    /// The build a player installs: the README's publish recipe (native code on this system), made once per
    /// test run. It opens no network library with nothing configured, plays like the development build and
    /// exits the same way.
    /// </summary>
    [WindowFact]
    public void The_published_build_deals_the_users_cards_face_up_and_ends_on_close()
    {
        var build = PublishedBuild.Get(_output);
        Assert.False(File.Exists(Path.Combine(build.Folder, "Spadework.Desktop.dll")), "The published build should be native code, not portable code.");
        int pid = 0;
        PlayDealsAndCloseEnds(display =>
        {
            var game = GameProcess.StartExecutable(build.Executable, display);
            pid = game.Id;
            return game;
        }, "published-", afterDeal: () =>
        {
            var maps = File.ReadAllText($"/proc/{pid}/maps");
            Assert.DoesNotContain("libssl", maps, StringComparison.Ordinal);
            Assert.DoesNotContain("libcrypto", maps, StringComparison.Ordinal);
        });
    }

    private void PlayDealsAndCloseEnds(Func<string, GameProcess> start, string shotPrefix, Action? afterDeal = null)
    {
        using var display = XvfbDisplay.Start();
        var x = new XTools(display.Name);
        using var game = start(display.Name);
        var window = x.FindWindow(DesktopWindow.Title, StartTimeout)
            ?? throw new Xunit.Sdk.XunitException("No window titled Spadework appeared.\n" + game.StandardError);

        var (width, height) = x.WindowSize(window);
        Assert.Equal((DesktopWindow.PreferredWidth, DesktopWindow.PreferredHeight), (width, height));
        var layout = TableLayout.Measure(width, height);
        int playX = (int)layout.Play.X, playY = (int)layout.Play.Y;

        // The menu is up once the gold Play button is drawn where the layout puts it.
        PixelCensus button = default;
        Assert.True(Poll.Until(StartTimeout, () =>
        {
            button = PixelCensus.Of(x.Capture(window), playX - 60, playY - 12, playX + 60, playY + 12);
            return button.Share(button.Gold) > 0.5;
        }), $"Play button not drawn at ({playX}, {playY}): {button}\n{game.StandardError}");
        x.Capture(window, ShotPath(shotPrefix + "menu.png"));

        x.Click(window, playX, playY);

        // The user's hand lies along the bottom of the screen. Face up it is card paper with red and black
        // ink; the backs (navy) must be gone from it, while the three other hands still show them.
        var handBox = layout.HandBox;
        Assert.True(handBox.Bottom > height * 0.9f, $"The user's hand {handBox} is not along the bottom of the {width} x {height} window.");
        int handTop = (int)(handBox.Y + handBox.Height * 0.1f), handBottom = (int)(handBox.Bottom - handBox.Height * 0.1f);
        int handLeft = (int)handBox.X + 2, handRight = (int)handBox.Right - 2;
        PixelCensus hand = default, whole = default;
        bool dealt = Poll.Until(DealTimeout, () =>
        {
            var shot = x.Capture(window);
            hand = PixelCensus.Of(shot, handLeft, handTop, handRight, handBottom);
            whole = PixelCensus.Of(shot, 0, 0, width, height);
            return hand.Share(hand.CardWhite) >= 0.45 && hand.RedInk >= 60 && hand.BlackInk >= 60 && hand.Share(hand.BackBlue) <= 0.02;
        });
        x.Capture(window, ShotPath(shotPrefix + "dealt.png"));
        _output.WriteLine($"hand band: {hand}; whole window: {whole}");
        Assert.True(dealt, $"The user's cards are not face up at the bottom: {hand}\n{game.StandardError}");
        Assert.True(whole.Share(whole.BackBlue) > 0.02, $"The other seats' cards should lie face down: {whole}");
        afterDeal?.Invoke();

        XWindowCloser.RequestClose(display.Name, window);
        var code = game.WaitForExit(ExitTimeout);
        Assert.True(code != null, "The game did not exit after its window was closed.");
        Assert.Equal(0, code);
        Assert.DoesNotContain("Unhandled exception", game.StandardError, StringComparison.Ordinal);
    }

    // The window library speaks X11 only; a Wayland desktop offers it through XWayland, which sets DISPLAY.
    [Theory]
    [InlineData(null)]
    [InlineData("wayland-0")]
    public void Without_an_X_display_the_game_says_so_in_one_line_and_exits_with_2(string? waylandDisplay)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var game = GameProcess.Start(display: null, waylandDisplay: waylandDisplay);
        Assert.Equal(DisplayCheck.NoDisplayExitCode, game.WaitForExit(StartTimeout));
        Assert.Equal(DisplayCheck.NoDisplayMessage + Environment.NewLine, game.StandardError);
        Assert.Equal("", game.StandardOutput);
    }

    [Fact]
    public void A_display_that_cannot_be_opened_ends_the_same_way_without_a_stack_trace()
    {
        if (!OperatingSystem.IsLinux()) return;
        int unused = Enumerable.Range(600, 300).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        using var game = GameProcess.Start(display: ":" + unused);
        Assert.Equal(DisplayCheck.NoDisplayExitCode, game.WaitForExit(StartTimeout));
        Assert.Equal(DisplayCheck.NoDisplayMessage, game.StandardError.Trim());
        Assert.DoesNotContain("   at ", game.StandardOutput + game.StandardError, StringComparison.Ordinal);
    }

    /// <summary>The window draws with OpenGL: a display without GLX is answered before the window library tries it.</summary>
    [WindowFact]
    public void A_display_without_OpenGL_is_named_in_one_line_and_exits_with_2()
    {
        using var display = XvfbDisplay.Start("-extension", "GLX");
        using var game = GameProcess.Start(display.Name);
        Assert.Equal(DisplayCheck.NoDisplayExitCode, game.WaitForExit(StartTimeout));
        Assert.Equal(DisplayCheck.NoOpenGlMessage + Environment.NewLine, game.StandardError);
        Assert.Equal("", game.StandardOutput);
    }

    /// <summary>Captures are kept beside the test binaries for a person to look at.</summary>
    private static string ShotPath(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
