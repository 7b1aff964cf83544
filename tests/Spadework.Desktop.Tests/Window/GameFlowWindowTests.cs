using System.Numerics;
using Spadework.Desktop.Platform;
using Spadework.Desktop.Rendering;
using Spadework.Engine.Graphics;
using Spadework.Engine.Ui;
using Xunit.Abstractions;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// A game played in the real window on a private Xvfb display, with xdotool's mouse and keyboard: a bid and a
/// trick by mouse, leaving a game with Escape, and a whole round by keyboard alone. Each step is seen twice:
/// in the game's log and in the window's pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameFlowWindowTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan RoundTimeout = TimeSpan.FromMinutes(3);

    /// <summary>A seed whose first deal lets the user lead.</summary>
    private const int UserLeadsSeed = 1;

    private readonly ITestOutputHelper _output;

    public GameFlowWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// At the size the window opens with, and resized to landscape, square-ish and portrait shapes: the game uses
    /// the whole window, the user's 13 cards and every seat's tricks/bid are on screen and clear of the bid panel,
    /// and a bid and a trick can be played with the mouse.
    /// </summary>
    [WindowTheory]
    [InlineData(0, 0)]
    [InlineData(1600, 900)]
    [InlineData(1280, 1024)]
    [InlineData(600, 1000)]
    [InlineData(400, 1020)]
    public void A_bid_and_a_trick_played_with_the_mouse_put_the_users_card_on_the_table(int width, int height)
    {
        // A deal in which the user leads the first trick: the played card then lies on the table for seconds,
        // long enough to be seen in a capture however loaded the machine.
        using var session = width == 0 ? WindowSession.Start(seed: UserLeadsSeed) : WindowSession.Start(width, height, UserLeadsSeed);
        var (log, layout, input) = (session.Log, session.Layout, session.Input);
        string size = $"{session.Viewport.Width}x{session.Viewport.Height}";

        session.WaitForMenu();
        input.Click(layout.Play);
        int bidTurn = log.WaitFor("User Turn To Choose Bid", 0, StepTimeout);
        Assert.True(bidTurn >= 0, "The bid panel never opened.\n" + log.Tail());
        AssertTheTableFillsTheWindowAroundTheBidPanel(session);
        session.Keep($"bid-{size}.png");

        input.Click(layout.BidPlus);
        Assert.True(log.WaitFor("Increment", bidTurn, StepTimeout) >= 0, "The bid panel's plus did nothing.\n" + log.Tail());
        input.Click(layout.BidConfirm);
        int placed = log.WaitFor("user Bid = ", bidTurn, StepTimeout);
        Assert.True(placed >= 0, "Confirm bid did nothing.\n" + log.Tail());
        Assert.Equal("user Bid = 2", log.Lines()[placed]);

        int turn = log.WaitFor("Into UserTurnToThrowCard", placed, TimeSpan.FromSeconds(30));
        Assert.True(turn >= 0, "The user's turn to play never came.\n" + log.Tail());
        // Until the user plays, the user's place on the table shows only the cloth.
        var before = session.CensusOf(layout.UserTrickBox);
        Assert.True(before.Share(before.CardWhite) < 0.1, $"Something lies in the user's trick place already: {before}");

        // The tap areas cannot be seen: try the cards from left to right; a card that may not be played ignores the click.
        string? clicked = null;
        int tries = 0;
        foreach (var point in layout.HandPoints)
        {
            int mark = log.Mark;
            input.Click(point);
            tries++;
            int line = log.WaitFor("Clicked Card = ", mark, TimeSpan.FromSeconds(0.8));
            if (line < 0) continue;
            clicked = log.Lines()[line]["Clicked Card = ".Length..];
            break;
        }
        Assert.True(clicked != null, $"None of the {tries} cards of the hand took a click.\n" + log.Tail());
        Assert.True(log.WaitFor("Into ThrowCard = " + clicked, turn, StepTimeout) >= 0, $"{clicked} was clicked but not played.\n" + log.Tail());
        Assert.Equal(1, log.Count("Clicked Card = "));

        PixelCensus landed = default;
        bool onTable = session.WaitForPixels(TimeSpan.FromSeconds(5), () =>
        {
            landed = session.CensusOf(layout.UserTrickBox);
            // The middle of a card: paper and ink (an ace's or a face's picture is mostly ink), not cloth.
            return landed.Share(landed.CardWhite + landed.RedInk + landed.BlackInk) > 0.5 && landed.RedInk + landed.BlackInk > 20;
        });
        session.Keep($"trick-{size}.png");
        _output.WriteLine($"{clicked} after {tries} clicks; trick place: {landed}");
        Assert.True(onTable, $"{clicked} is not face up above the hand: {landed}");

        // The other seats play on; the four cards go to the trick's winner and the hand has twelve left.
        int collected = log.WaitFor("Into GiveHandsToPlayer", turn, StepTimeout);
        Assert.True(collected >= 0, "The trick was never collected.\n" + log.Tail());
        // Counted up to the collection: the next trick may already have begun by the time the log is read.
        Assert.Equal(4, log.Lines().Skip(placed).Take(collected - placed).Count(l => l.StartsWith("Into ThrowCard = ", StringComparison.Ordinal)));

        session.CloseAndAssertCleanExit();
    }

    [WindowFact]
    public void Escape_and_confirm_leave_the_game_for_the_menu()
    {
        using var session = WindowSession.Start();
        var (log, layout, input) = (session.Log, session.Layout, session.Input);

        session.WaitForMenu();
        input.Click(layout.Play);
        int bidTurn = log.WaitFor("User Turn To Choose Bid", 0, StepTimeout);
        Assert.True(bidTurn >= 0, "The bid panel never opened.\n" + log.Tail());
        input.Click(layout.BidConfirm);
        int playing = log.WaitFor("Into StartThrowingCardToTable", bidTurn, StepTimeout);
        Assert.True(playing >= 0, "The first trick never started.\n" + log.Tail());

        int beforeEscape = log.Mark;
        input.Press("Escape");
        Assert.True(log.WaitFor("Escape from game", beforeEscape, StepTimeout) >= 0, "Escape did not open the leave panel.\n" + log.Tail());
        PixelCensus panel = default;
        var box = session.Layout.EscapeBox;
        Assert.True(session.WaitForPixels(TimeSpan.FromSeconds(5), () =>
        {
            // The panel's cream box covers the middle of the table, with its red confirm button.
            panel = session.CensusOf(new RectF(box.X + 20, box.Y + 20, box.Width - 40, box.Height - 40));
            return panel.Share(panel.CardWhite) > 0.6 && panel.RedInk > 400;
        }), $"The leave panel is not on screen: {panel}");
        session.Keep("leave-panel.png");

        int beforeConfirm = log.Mark;
        input.Click(layout.EscapeConfirm);
        int destroyed = log.WaitFor("All Card Destroyed", beforeConfirm, StepTimeout);
        int reset = log.WaitFor("Reset Everything Done", beforeConfirm, StepTimeout);
        int closed = log.WaitFor("CloseCurrentlyActivePanel Called", Math.Max(reset, 0), StepTimeout);
        Assert.True(destroyed >= 0 && reset > destroyed && closed > reset,
            $"Leaving should destroy the cards, reset, then close the panel (lines {destroyed}, {reset}, {closed}).\n" + log.Tail());

        // The menu again: the gold Play button where the layout puts it, and no card back left anywhere.
        PixelCensus play = default, whole = default;
        Assert.True(session.WaitForPixels(StepTimeout, () =>
        {
            var shot = session.Capture();
            play = PixelCensus.Of(shot, (int)layout.Play.X - 60, (int)layout.Play.Y - 12, (int)layout.Play.X + 60, (int)layout.Play.Y + 12);
            whole = PixelCensus.Of(shot, 0, 0, shot.Width, shot.Height);
            return play.Share(play.Gold) > 0.5 && whole.Share(whole.BackBlue) < 0.002;
        }), $"Not back at the menu: Play {play}; whole window {whole}");
        session.Keep("left-to-menu.png");

        session.CloseAndAssertCleanExit();
    }

    /// <summary>
    /// Also, every frame of the round that went on screen box by box is checked against the same frame drawn
    /// whole: a change the damage tracking missed would leave stale pixels that no other test looks for.
    /// </summary>
    [WindowFact]
    public void A_whole_round_played_with_the_keyboard_alone_ends_on_the_score_panel_and_each_box_frame_is_the_whole_frame()
    {
        using var session = WindowSession.Start(environment: new Dictionary<string, string> { [FrameAudit.Variable] = "1" });
        var (log, input) = (session.Log, session.Input);
        var deadline = DateTime.UtcNow + RoundTimeout;
        TimeSpan Left() => deadline - DateTime.UtcNow > TimeSpan.Zero ? deadline - DateTime.UtcNow : TimeSpan.Zero;

        session.WaitForMenu();
        // One Enter presses the menu's default button, Play.
        input.Press("Return");
        int bidTurn = log.WaitFor("User Turn To Choose Bid", 0, StepTimeout);
        Assert.True(bidTurn >= 0, "Enter on the menu did not start a game that reaches the bid.\n" + log.Tail());
        input.Press("Up");
        Assert.True(log.WaitFor("Increment", bidTurn, StepTimeout) >= 0, "Up did not raise the bid.\n" + log.Tail());
        input.Press("Return");
        int placed = log.WaitFor("user Bid = ", bidTurn, StepTimeout);
        Assert.True(placed >= 0, "Enter did not confirm the bid.\n" + log.Tail());
        Assert.Equal("user Bid = 2", log.Lines()[placed]);

        // Each of the user's thirteen turns: the outline starts on a playable card, Right moves it on, Enter plays it.
        int turnsAnswered = 0, from = placed;
        while (log.Find("ShowUserScorePanel", placed) < 0 && Left() > TimeSpan.Zero)
        {
            int turn = WaitForEither(log, "Into UserTurnToThrowCard", "ShowUserScorePanel", from, Left());
            if (turn < 0 || log.Lines()[turn].StartsWith("ShowUserScorePanel", StringComparison.Ordinal)) break;
            int played = -1;
            for (int attempt = 0; attempt < 3 && played < 0; attempt++)
            {
                input.Press("Right");
                input.Press("Return");
                played = log.WaitFor("Clicked Card = ", turn, TimeSpan.FromSeconds(2));
            }
            Assert.True(played >= 0, $"Right and Enter did not play a card on turn {turnsAnswered + 1}.\n" + log.Tail());
            turnsAnswered++;
            from = played + 1;
        }

        int score = log.WaitFor("ShowUserScorePanel", placed, TimeSpan.FromSeconds(1));
        Assert.True(score >= 0, $"No score panel within {RoundTimeout.TotalMinutes} minutes; {turnsAnswered} turns played.\n" + log.Tail());
        Assert.Equal(13, turnsAnswered);
        Assert.Equal(13, log.Count("Clicked Card = ", placed));
        Assert.Equal(52, log.Count("Into ThrowCard = ", placed));

        PixelCensus panel = default;
        var middle = new RectF(session.Viewport.Width * 0.2f, session.Viewport.Height * 0.4f, session.Viewport.Width * 0.6f, session.Viewport.Height * 0.2f);
        Assert.True(session.WaitForPixels(TimeSpan.FromSeconds(5), () =>
        {
            panel = session.CensusOf(middle);
            return panel.Share(panel.CardWhite) > 0.5;
        }), $"The score panel is not on screen: {panel}");
        session.Keep("score.png");

        session.CloseAndAssertCleanExit();
        int audit = log.Find("Frame audit: ");
        Assert.True(audit >= 0, "The frame audit did not report.\n" + log.Tail());
        var counts = System.Text.RegularExpressions.Regex.Match(log.Lines()[audit], @"^Frame audit: (\d+) box frames checked, (\d+) differ");
        Assert.True(counts.Success, log.Lines()[audit]);
        Assert.True(int.Parse(counts.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 100, "Too few frames went on screen box by box to check: " + log.Lines()[audit]);
        Assert.True(counts.Groups[2].Value == "0", string.Join('\n', log.Lines().Where(l => l.StartsWith("Frame audit", StringComparison.Ordinal))));
    }

    /// <summary>
    /// With the bid panel open: no flat bar (letterbox or unpainted) along any edge, every card of the user's hand
    /// face up where the layout puts it and inside the window, every pill inside the window and clear of the panel.
    /// </summary>
    private static void AssertTheTableFillsTheWindowAroundTheBidPanel(WindowSession session)
    {
        var layout = session.Layout;
        int width = session.Viewport.Width, height = session.Viewport.Height;
        var window = new RectF(0, 0, width, height);
        Assert.True(Inside(layout.HandBox, window), $"The user's hand {layout.HandBox} leaves the {width} x {height} window.");
        Assert.Equal(13, layout.HandPoints.Count);
        for (int i = 0; i < layout.Pills.Count; i++)
        {
            Assert.True(Inside(layout.Pills[i], window), $"Seat {i}'s pill {layout.Pills[i]} leaves the {width} x {height} window.");
            Assert.False(Overlap(layout.Pills[i], layout.BidBox), $"The bid panel {layout.BidBox} covers seat {i}'s pill {layout.Pills[i]}.");
        }
        Assert.False(Overlap(layout.HandBox, layout.BidBox), $"The bid panel {layout.BidBox} covers the user's hand {layout.HandBox}.");

        var border = (SceneRenderer.Border.R, SceneRenderer.Border.G, SceneRenderer.Border.B);
        string problems = "";
        bool drawn = session.WaitForPixels(TimeSpan.FromSeconds(5), () =>
        {
            var shot = session.Capture();
            problems = "";
            int bandX = width / 10, bandY = height / 10;
            foreach (var (name, x0, y0, x1, y1) in new[] { ("left", 0, 0, bandX, height), ("right", width - bandX, 0, width, height), ("top", 0, 0, width, bandY), ("bottom", 0, height - bandY, width, height) })
            {
                double flat = PixelCensus.ShareNear(shot, x0, y0, x1, y1, border, 3) + PixelCensus.ShareNear(shot, x0, y0, x1, y1, (0, 0, 0), 3);
                if (flat > 0.5) problems += $" the {name} tenth is {flat:P0} border or black;";
            }
            for (int i = 0; i < layout.HandPoints.Count; i++)
            {
                var p = layout.HandPoints[i];
                var card = PixelCensus.Of(shot, (int)p.X - 3, (int)p.Y - 6, (int)p.X + 3, (int)p.Y + 6);
                if (card.Share(card.CardWhite) + (card.RedInk + card.BlackInk) / (double)Math.Max(1, card.Total) < 0.5) problems += $" card {i} at {p} is not face up ({card});";
            }
            for (int i = 0; i < layout.Pills.Count; i++)
            {
                var pill = session.CensusOf(shot, layout.Pills[i]);
                if (pill.Share(pill.CardWhite) > 0.35) problems += $" pill {i} is covered ({pill});";
            }
            return problems.Length == 0;
        });
        Assert.True(drawn, $"At {width} x {height}:{problems}");
    }

    private static bool Overlap(RectF a, RectF b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>The first line after <paramref name="from"/> starting with either text; -1 when neither came in time.</summary>
    private static int WaitForEither(GameLog log, string first, string second, int from, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            int a = log.Find(first, from), b = log.Find(second, from);
            if (a >= 0 || b >= 0) return a < 0 ? b : b < 0 ? a : Math.Min(a, b);
            if (DateTime.UtcNow > deadline) return -1;
            Thread.Sleep(50);
        }
    }
}
