using System.Numerics;
using Spadework.Desktop.Platform;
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

    private readonly ITestOutputHelper _output;

    public GameFlowWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void A_bid_and_a_trick_played_with_the_mouse_put_the_users_card_on_the_table()
    {
        using var session = WindowSession.Start();
        var (log, layout, input) = (session.Log, session.Layout, session.Input);

        session.WaitForMenu();
        input.Click(layout.Play);
        int bidTurn = log.WaitFor("User Turn To Choose Bid", 0, StepTimeout);
        Assert.True(bidTurn >= 0, "The bid panel never opened.\n" + log.Tail());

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
        bool onTable = session.WaitForPixels(TimeSpan.FromSeconds(3), () =>
        {
            landed = session.CensusOf(layout.UserTrickBox);
            return landed.Share(landed.CardWhite) > 0.4 && landed.RedInk + landed.BlackInk > 20;
        });
        session.Keep("trick.png");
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

    [WindowFact]
    public void A_whole_round_played_with_the_keyboard_alone_ends_on_the_score_panel()
    {
        using var session = WindowSession.Start();
        var (log, input) = (session.Log, session.Input);
        var deadline = DateTime.UtcNow + RoundTimeout;
        TimeSpan Left() => deadline - DateTime.UtcNow > TimeSpan.Zero ? deadline - DateTime.UtcNow : TimeSpan.Zero;

        session.WaitForMenu();
        // The first Enter shows the focus on Play, the second presses it.
        input.Press("Return");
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
    }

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
