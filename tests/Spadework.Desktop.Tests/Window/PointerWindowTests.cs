using System.Numerics;
using Spadework.Desktop.Platform;
using Spadework.Engine.Ui;
using Xunit.Abstractions;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// The pointer in the real window, driven the way a touchpad's tap and a quick hand drive it: clicks with no
/// pause between press and release, a move right after the release, and a pointer that is somewhere else on
/// the screen when the game starts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerWindowTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    /// <summary>A seed whose first deal lets the user lead: any card but a spade may start the trick.</summary>
    private const int UserLeadsSeed = 1;

    private readonly ITestOutputHelper _output;

    public PointerWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Instant_clicks_each_count_and_a_move_after_the_release_does_not_move_the_click()
    {
        using var session = WindowSession.Start(seed: UserLeadsSeed);
        var (log, layout, input) = (session.Log, session.Layout, session.Input);
        session.WaitForMenu();

        input.Tap(layout.Play);
        int bidTurn = log.WaitFor("User Turn To Choose Bid", 0, StepTimeout);
        Assert.True(bidTurn >= 0, "An instant click on Play did not start a game.\n" + log.Tail());

        // The bid starts at 1 and goes up to 8: five taps make it 6.
        for (int i = 0; i < 5; i++) input.Tap(layout.BidPlus);
        Assert.True(Poll.Until(StepTimeout, () => log.Count("IncrementDecrementUserBid", bidTurn) >= 5),
            $"Five taps on the plus made {log.Count("IncrementDecrementUserBid", bidTurn)} steps.\n" + log.Tail());
        input.Tap(layout.BidConfirm);
        int placed = log.WaitFor("user Bid = ", bidTurn, StepTimeout);
        Assert.True(placed >= 0, "An instant click on Confirm did not place the bid.\n" + log.Tail());
        Assert.Equal("user Bid = 6", log.Lines()[placed]);

        int turn = log.WaitFor("Into UserTurnToThrowCard", placed, TimeSpan.FromSeconds(30));
        Assert.True(turn >= 0, "The user's turn to play never came.\n" + log.Tail());
        // The hand is sorted with the spades first, so its last card may lead. The pointer leaves for the bare
        // cloth above the hand at once: a click taken where the pointer went would play nothing.
        var last = layout.HandPoints[^1];
        var cloth = new Vector2(last.X, layout.HandBox.Y - layout.HandBox.Height);
        input.Tap(last, thenMoveTo: cloth);
        int clicked = log.WaitFor("Clicked Card = ", turn, StepTimeout);
        Assert.True(clicked >= 0, "A click on a playable card followed by a move played nothing.\n" + log.Tail());
        string card = log.Lines()[clicked]["Clicked Card = ".Length..];
        Assert.True(log.WaitFor("Into ThrowCard = " + card, clicked, StepTimeout) >= 0, $"{card} was clicked but not played.\n" + log.Tail());
        _output.WriteLine($"Played {card} with a tap and a move");

        session.CloseAndAssertCleanExit();
    }

    /// <summary>
    /// The pointer rests on the screen where, read as a position in the window, it would be over Play; the window
    /// opens elsewhere. No button is lit until the pointer comes into the window; then Play lights under it.
    /// </summary>
    [WindowFact]
    public void A_fresh_start_with_the_pointer_outside_the_window_lights_no_button()
    {
        var data = Directory.CreateTempSubdirectory("spadework-pointer-");
        try
        {
            var viewport = Viewport.Fit(DesktopWindow.PreferredWidth, DesktopWindow.PreferredHeight);
            var play = TableLayout.Measure(viewport.Width, viewport.Height).Play;
            // Below and right of that point, so the point itself is above the window.
            int left = 600, top = (int)play.Y + 60;
            File.WriteAllText(Path.Combine(data.FullName, WindowPlacement.FileName),
                $"{{\"width\":{viewport.Width},\"height\":{viewport.Height},\"x\":{left},\"y\":{top}}}");

            using var session = WindowSession.Start(dataDirectory: data.FullName, pointerAt: ((int)play.X, (int)play.Y));
            // The window appears first where the window system puts it, then moves to its remembered place.
            var geometry = session.X.WindowGeometry(session.Window);
            Assert.True(Poll.Until(TimeSpan.FromSeconds(10), () => (geometry = session.X.WindowGeometry(session.Window)).Y > play.Y),
                $"The window at {geometry} does not leave the pointer above it.");
            session.WaitForMenu();
            // A few frames more, so a hover would be drawn.
            Thread.Sleep(500);
            var box = new RectF(session.Layout.Play.X - 50, session.Layout.Play.Y - 10, 100, 20);
            double atStart = Brightness(session, box);

            // Into the window away from every button: whatever was lit goes out once the pointer is seen there.
            session.Input.MoveTo(new Vector2(20, session.Viewport.Height - 20));
            Thread.Sleep(700);
            double away = Brightness(session, box);
            session.Input.MoveTo(session.Layout.Play);
            double hovered = 0;
            bool lit = session.WaitForPixels(TimeSpan.FromSeconds(5), () => (hovered = Brightness(session, box)) > away + 6);
            _output.WriteLine($"Play's brightness: at start {atStart:F1}, pointer away {away:F1}, hovered {hovered:F1}");
            Assert.True(lit, $"Play does not light under the pointer ({away:F1} then {hovered:F1}): the test cannot see a hover.");
            Assert.True(Math.Abs(atStart - away) < 2, $"Play at start ({atStart:F1}) is not as it is with the pointer away from it ({away:F1}): it was lit.");

            session.CloseAndAssertCleanExit();
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>The mean of the red, green and blue of a box of the game's screen.</summary>
    private static double Brightness(WindowSession session, RectF box)
    {
        var shot = session.Capture();
        var px = shot.Pixels!;
        long sum = 0;
        int count = 0;
        for (int y = session.Viewport.Y + (int)box.Y; y < session.Viewport.Y + (int)box.Bottom; y++)
            for (int x = session.Viewport.X + (int)box.X; x < session.Viewport.X + (int)box.Right; x++)
            {
                int i = (y * shot.Width + x) * 4;
                sum += px[i] + px[i + 1] + px[i + 2];
                count++;
            }
        return count == 0 ? 0 : sum / (3.0 * count);
    }
}
