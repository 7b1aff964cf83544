using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.SceneSetup;
using Spadework.TestSupport;
using Spadework.TestSupport.Fakes;
using Xunit.Abstractions;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// A game closed in the middle of a trick with the window manager's close request comes back card for card: the
/// next start offers Continue, and Continue shows the same hand, the same trick and the same scores, in the
/// pixels and in the log. Played with the keyboard, so no pointer hovers over anything.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResumeWindowTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);
    private static readonly Dictionary<string, string> Fast = new() { ["SPADEWORK_GAME_SPEED"] = "8" };

    private readonly ITestOutputHelper _output;

    public ResumeWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void A_game_closed_mid_trick_in_round_3_comes_back_with_its_hand_trick_and_scores()
    {
        using var data = new TempFolder();
        KeepAGameAfterRound2(data.Path);

        Texture scoresBefore, tableBefore;
        using (var first = WindowSession.Start(dataDirectory: data.Path, environment: Fast))
        {
            ContinueFromTheMenu(first, round: 2);
            // Continued after round 2: its score panel, as it was left.
            scoresBefore = Settled(first);
            first.Keep("resume-scores-round2.png");
            first.Input.Press("Return");
            Assert.True(first.Log.WaitFor("StartOtherRound", 0, StepTimeout) >= 0, "Enter on the score panel dealt no round.\n" + first.Log.Tail());
            int bid = first.Log.WaitFor("User Turn To Choose Bid", 0, StepTimeout);
            Assert.True(bid >= 0, "Round 3's bid never came.\n" + first.Log.Tail());
            first.Input.Press("Return");
            Assert.True(first.Log.WaitFor("user Bid = ", bid, StepTimeout) >= 0, "Enter did not confirm the bid.\n" + first.Log.Tail());
            PlayUntilTheUsersTurnWithCardsOnTheTable(first, bid);
            tableBefore = Settled(first);
            first.Keep("resume-before-close.png");
            first.CloseAndAssertCleanExit();
        }

        using var second = WindowSession.Start(dataDirectory: data.Path, environment: Fast);
        int resumed = ContinueFromTheMenu(second, round: 3);
        int turn = second.Log.WaitFor("Into UserTurnToThrowCard", resumed, StepTimeout);
        Assert.True(turn >= 0, "The continued game did not come to the user's turn.\n" + second.Log.Tail());
        var tableAfter = Settled(second);
        second.Keep("resume-after-continue.png");
        // No card is dealt again, no bid asked again: the game goes on from the card it was kept at.
        Assert.Equal(-1, second.Log.Find("GAME ROUND = ", resumed));
        Assert.Equal(-1, second.Log.Find("User Turn To Choose Bid", resumed));

        var boxes = Boxes.Measure(second.Viewport.Width, second.Viewport.Height);
        AssertSame(tableBefore, tableAfter, second.Viewport, boxes.Hand, "the user's hand");
        for (int s = 0; s < 4; s++)
        {
            AssertSame(tableBefore, tableAfter, second.Viewport, boxes.Tricks[s], $"seat {s}'s place in the trick");
            AssertSame(tableBefore, tableAfter, second.Viewport, second.Layout.Pills[s], $"seat {s}'s tricks/bid");
        }

        // Round 3 played out: rounds 1 and 2 stand in the score panel as they stood before the close.
        PlayOutTheRound(second, turn);
        var scoresAfter = Settled(second);
        second.Keep("resume-scores-round3.png");
        for (int r = 0; r < 2; r++) AssertSame(scoresBefore, scoresAfter, second.Viewport, boxes.ScoreRows[r], $"the score row of round {r + 1}");
        second.CloseAndAssertCleanExit();
    }

    /// <summary>Ctrl+Z after the user's card: the card is back in the hand, the hand's pixels as before it was played.</summary>
    [WindowFact]
    public void Ctrl_Z_after_a_card_puts_it_back_in_the_hand()
    {
        using var data = new TempFolder();
        using var session = WindowSession.Start(dataDirectory: data.Path, environment: Fast, seed: 11);
        int bid = StartAGame(session);
        session.Input.Press("Return");
        Assert.True(session.Log.WaitFor("user Bid = ", bid, StepTimeout) >= 0, "Enter did not confirm the bid.\n" + session.Log.Tail());
        int turn = session.Log.WaitFor("Into UserTurnToThrowCard", bid, StepTimeout);
        Assert.True(turn >= 0, "The user's turn never came.\n" + session.Log.Tail());
        var before = Settled(session);
        session.Keep("undo-before-card.png");
        int played = PlayTheTurn(session, turn);
        Thread.Sleep(300);
        session.Input.Press("ctrl+z");
        int undone = session.Log.WaitFor("Undo: back to round 1", played, StepTimeout);
        Assert.True(undone >= 0, "Ctrl+Z took nothing back.\n" + session.Log.Tail());
        Assert.True(session.Log.WaitFor("Into UserTurnToThrowCard", undone, StepTimeout) >= 0, "After Undo the user's turn did not come back.\n" + session.Log.Tail());
        var after = Settled(session);
        session.Keep("undo-after-ctrl-z.png");
        var boxes = Boxes.Measure(session.Viewport.Width, session.Viewport.Height);
        AssertSame(before, after, session.Viewport, boxes.Hand, "the user's hand");
        session.CloseAndAssertCleanExit();
    }

    /// <summary>
    /// At Expert the computer seats' bids are kept as they are made: closed at the bid panel and continued, the game
    /// shows the same bids and no seat bids again.
    /// </summary>
    [WindowFact]
    public void At_Expert_a_game_closed_after_the_computer_bids_continues_with_the_same_bids()
    {
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, "settings.json"), "{\"opponents\":\"expert\"}");
        // A seed whose first deal starts at the seat after the user's: three computer bids come before the panel.
        int seed = Enumerable.Range(1, 60).First(s => Spadework.Game.Play.Dealing.Deal(new Spadework.Engine.Platform.GameRandom(s)).Start == 1);
        Texture before;
        using (var first = WindowSession.Start(dataDirectory: data.Path, environment: Fast, seed: seed))
        {
            int bid = StartAGame(first);
            Assert.Equal(3, first.Log.Count("TOTAL BID IS"));
            before = Settled(first);
            first.Keep("expert-bids-before-close.png");
            first.CloseAndAssertCleanExit();
        }
        using var second = WindowSession.Start(dataDirectory: data.Path, environment: Fast);
        int resumed = ContinueFromTheMenu(second, round: 1);
        Assert.True(second.Log.WaitFor("User Turn To Choose Bid", resumed, StepTimeout) >= 0, "The continued game did not ask for the user's bid.\n" + second.Log.Tail());
        var after = Settled(second);
        second.Keep("expert-bids-after-continue.png");
        Assert.Equal(0, second.Log.Count("TOTAL BID IS", resumed));
        for (int s = 1; s < 4; s++) AssertSame(before, after, second.Viewport, second.Layout.Pills[s], $"seat {s}'s tricks/bid");
        second.CloseAndAssertCleanExit();
    }

    /// <summary>Enter on the menu plays (nothing is kept); the line of the user's bid turn.</summary>
    private static int StartAGame(WindowSession session)
    {
        Assert.True(session.Log.WaitFor("MainMenu Start", 0, StepTimeout) >= 0, "The game did not start.\n" + session.Log.Tail());
        Thread.Sleep(1000);
        int played = -1;
        for (int attempt = 0; attempt < 3 && played < 0; attempt++)
        {
            session.Input.Press("Return");
            played = session.Log.WaitFor("PlayGame Called", 0, TimeSpan.FromSeconds(2));
        }
        Assert.True(played >= 0, "Enter on the menu did not start a game.\n" + session.Log.Tail());
        int bid = session.Log.WaitFor("User Turn To Choose Bid", played, StepTimeout);
        Assert.True(bid >= 0, "The user's bid never came.\n" + session.Log.Tail());
        return bid;
    }

    /// <summary>A game played headless on the folder up to the score panel of round 2, kept there.</summary>
    private static void KeepAGameAfterRound2(string folder)
    {
        using var game = new GameFixture(seed: 2027, dataDirectory: folder, keepGames: true);
        var table = new TableDriver(game);
        var choices = new Random(4);
        table.Play();
        table.PlayOutRound(choices, bid: 2);
        table.ContinueToNextRound();
        table.PlayOutRound(choices, bid: 2);
        Assert.True(table.ScorePanelShown);
    }

    /// <summary>One Enter presses the menu's default button, Continue; the line of the continued round.</summary>
    private static int ContinueFromTheMenu(WindowSession session, int round)
    {
        Assert.True(session.Log.WaitFor("MainMenu Start", 0, StepTimeout) >= 0, "The game did not start.\n" + session.Log.Tail());
        // The menu is on screen once the first frame has been drawn.
        Thread.Sleep(1000);
        int resumed = -1;
        // Pressed again only while nothing was continued: a second Enter after Continue would deal on.
        for (int attempt = 0; attempt < 3 && resumed < 0 && session.Log.Count("ContinueGame Called") == 0; attempt++)
        {
            session.Input.Press("Return");
            resumed = session.Log.WaitFor("Into ResumeGame = " + round, 0, TimeSpan.FromSeconds(2));
        }
        if (resumed < 0) resumed = session.Log.WaitFor("Into ResumeGame = " + round, 0, StepTimeout);
        Assert.True(resumed >= 0, $"Enter on the menu did not continue round {round}.\n" + session.Log.Tail());
        Assert.Equal(1, session.Log.Count("ContinueGame Called"));
        return resumed;
    }

    /// <summary>Plays the user's turns (Right, Enter) until a turn of the user's comes with cards already on the table.</summary>
    private static void PlayUntilTheUsersTurnWithCardsOnTheTable(WindowSession session, int from)
    {
        var log = session.Log;
        for (int turns = 0; turns < 13; turns++)
        {
            int turn = log.WaitFor("Into UserTurnToThrowCard", from, StepTimeout);
            Assert.True(turn >= 0, "The user's turn never came.\n" + log.Tail());
            int lead = LastBefore(log, "Into StartThrowingCardToTable", turn);
            if (log.Lines().Take(turn).Skip(lead).Any(l => l.StartsWith("Into ThrowCard = ", StringComparison.Ordinal))) return;
            from = PlayTheTurn(session, turn) + 1;
        }
        Assert.Fail("Every turn of the user's led a trick.");
    }

    private static void PlayOutTheRound(WindowSession session, int turn)
    {
        var log = session.Log;
        int from = PlayTheTurn(session, turn) + 1;
        while (log.Find("ShowUserScorePanel", from) < 0)
        {
            int next = WaitForEither(log, "Into UserTurnToThrowCard", "ShowUserScorePanel", from, StepTimeout);
            Assert.True(next >= 0, "The round stalled.\n" + log.Tail());
            if (log.Lines()[next].StartsWith("ShowUserScorePanel", StringComparison.Ordinal)) break;
            from = PlayTheTurn(session, next) + 1;
        }
    }

    /// <summary>Right and Enter until a card is played; the line of the click.</summary>
    private static int PlayTheTurn(WindowSession session, int turn)
    {
        int played = -1;
        for (int attempt = 0; attempt < 3 && played < 0; attempt++)
        {
            session.Input.Press("Right");
            session.Input.Press("Return");
            played = session.Log.WaitFor("Clicked Card = ", turn, TimeSpan.FromSeconds(2));
        }
        Assert.True(played >= 0, "Right and Enter played no card.\n" + session.Log.Tail());
        return played;
    }

    private static int LastBefore(GameLog log, string text, int before)
    {
        var lines = log.Lines();
        for (int i = Math.Min(before, lines.Length) - 1; i >= 0; i--)
            if (lines[i].StartsWith(text, StringComparison.Ordinal)) return i;
        return 0;
    }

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

    /// <summary>A capture once the moves of the last step are over.</summary>
    private static Texture Settled(WindowSession session)
    {
        Thread.Sleep(1500);
        return session.Capture();
    }

    /// <summary>The box shows the same in both captures: at most a sliver of its pixels differ visibly.</summary>
    private void AssertSame(Texture before, Texture after, Spadework.Desktop.Platform.Viewport viewport, RectF box, string what)
    {
        int left = viewport.X + (int)box.X, top = viewport.Y + (int)box.Y;
        int right = Math.Min(before.Width, left + (int)box.Width), bottom = Math.Min(before.Height, top + (int)box.Height);
        int differ = 0, total = 0;
        for (int y = Math.Max(0, top); y < bottom; y++)
        {
            for (int x = Math.Max(0, left); x < right; x++)
            {
                int i = (y * before.Width + x) * 4;
                total++;
                if (Math.Abs(before.Pixels![i] - after.Pixels![i]) > 24 || Math.Abs(before.Pixels[i + 1] - after.Pixels[i + 1]) > 24
                    || Math.Abs(before.Pixels[i + 2] - after.Pixels[i + 2]) > 24)
                    differ++;
            }
        }
        _output.WriteLine($"{what}: {differ} of {total} pixels differ");
        Assert.True(total > 0, $"{what}: the box {box} is off the window");
        Assert.True(differ <= total / 100, $"{what} differs after Continue: {differ} of {total} pixels in {box}");
    }

    /// <summary>Where the user's hand, each seat's card in the trick and the score panel's rows lie, from the scene played headless.</summary>
    private sealed record Boxes(RectF Hand, IReadOnlyList<RectF> Tricks, IReadOnlyList<RectF> ScoreRows)
    {
        public static Boxes Measure(int width, int height)
        {
            using var host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height }, seed: 7);
            host.Log.Enabled = false;
            GameStatics.ResetForNewRun();
            using var clients = FakeClients.Scene();
            var main = MainScene.Load(host.Engine, GameAssets.Placeholder(), clients, settings: new Settings());
            host.Step();
            host.Click(main.MenuParts.Play);
            if (!host.RunUntil(() => main.Bid.Panel.ActiveInHierarchy, maxSeconds: 30))
                throw new InvalidOperationException("The headless deal never reached the bid panel.");
            var camera = host.Engine.MainCamera;
            var players = ZebGameManager.instance.players;
            var hand = players[0].GetRequiredComponent<PlayerManager>().myCards;
            var size = CardTemplate.CardSize * camera.PixelsPerUnit * hand[0].LossyScale;
            var first = camera.WorldToScreen(Vector2.Transform(Vector2.Zero, hand[0].LocalToWorld));
            var last = camera.WorldToScreen(Vector2.Transform(Vector2.Zero, hand[^1].LocalToWorld));
            var handBox = new RectF(first.X - size.X / 2f, first.Y - size.Y / 2f, last.X - first.X + size.X, size.Y);
            var tricks = players.Select(seat =>
            {
                var place = seat.GetRequiredComponent<PlayerManager>().myThrowedCardPosition;
                var at = camera.WorldToScreen(Vector2.Transform(new Vector2(place.X, place.Y), seat.LocalToWorld));
                // The middle of the card, clear of its neighbours' edges.
                return new RectF(at.X - size.X * 0.3f, at.Y - size.Y * 0.3f, size.X * 0.6f, size.Y * 0.6f);
            }).ToList();
            main.Score.Panel.SetActive(true);
            host.Step();
            var rows = main.Score.Rows.Take(2).Select(r => r.GetRequiredComponent<UiRect>().ScreenRect).ToList();
            return new Boxes(handBox, tricks, rows);
        }
    }
}
