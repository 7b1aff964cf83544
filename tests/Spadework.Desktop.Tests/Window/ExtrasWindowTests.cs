/*
 * Drives the real window through the rules panel, the last trick and the statistics chart. Each
 * test starts a WindowSession, gets the expected screen boxes from a headless build of the same
 * scene, sends keys or clicks, then waits first for a log line and then for the pixels that prove
 * the drawing. The chart test needs data beforehand, so it plays twelve games headless into a
 * temporary folder and opens the window on that folder.
 */
using Spadework.Engine.Hosting;
using Spadework.Engine.Platform;
using Spadework.Engine.Ui;
using Spadework.Game.History;
using Spadework.Game;
using Spadework.SceneSetup;
using Spadework.TestSupport.Fakes;
using Spadework.Ui;
using Xunit.Abstractions;

namespace Spadework.Desktop.Tests.Window;

/// <summary>The rules, the last trick and the statistics chart in the real window, each seen in the log and in the pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class ExtrasWindowTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);
    private readonly ITestOutputHelper _output;

    public ExtrasWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void F1_on_the_menu_opens_the_rules_and_Escape_closes_them()
    {
        using var session = WindowSession.Start();
        // The boxes are measured for the session's own viewport size, since the layout follows the
        // size of the screen.
        var extras = ExtrasLayout.Measure(session.Viewport.Width, session.Viewport.Height);
        session.WaitForMenu();

        // The mark is taken before the key press, so an older line cannot satisfy the wait and a
        // quick answer cannot be missed.
        int mark = session.Log.Mark;
        session.Input.Press("F1");
        Assert.True(session.Log.WaitFor("OpenRulesPanel Called", mark, StepTimeout) >= 0, "F1 did nothing.\n" + session.Log.Tail());
        // Declared outside the lambda so that the failure message, which is built after the wait
        // has returned, shows the last census taken.
        PixelCensus example = default;
        Assert.True(session.WaitForPixels(TimeSpan.FromSeconds(5), () =>
        {
            // The drawn trick: four small card faces with their ink, on the panel's cream.
            example = session.CensusOf(extras.RulesTrickExample);
            return example.Share(example.CardWhite) > 0.3 && example.RedInk > 150 && example.BlackInk > 40;
        }), $"The rules panel's example trick is not drawn: {example}");
        session.Keep("rules.png");

        mark = session.Log.Mark;
        session.Input.Press("Escape");
        Assert.True(session.Log.WaitFor("CloseRulesPanel Called", mark, StepTimeout) >= 0, "Escape did not close the rules.\n" + session.Log.Tail());
        // Escape must close the panel and go no further. The log is searched from the same mark,
        // after the closing line has arrived.
        Assert.Equal(-1, session.Log.Find("Escape from game", mark));
        session.WaitForMenu();
        PixelCensus menu = default;
        Assert.True(session.WaitForPixels(TimeSpan.FromSeconds(5), () =>
        {
            // The same box is looked at again: once the panel is gone, hardly any card white may
            // remain where the example trick was.
            menu = session.CensusOf(extras.RulesTrickExample);
            return menu.Share(menu.CardWhite) < 0.05;
        }), $"The rules are still on screen: {menu}");
        session.CloseAndAssertCleanExit();
    }

    [WindowFact]
    public void L_after_the_first_trick_shows_it()
    {
        using var session = WindowSession.Start();
        var (log, layout, input) = (session.Log, session.Layout, session.Input);
        var extras = ExtrasLayout.Measure(session.Viewport.Width, session.Viewport.Height);
        session.WaitForMenu();
        input.Click(layout.Play);
        // Each position found becomes the start of a later search, from bid to turn to collected
        // to next, so a repeated line such as the user's turn is matched to the right moment.
        int bid = log.WaitFor("User Turn To Choose Bid", 0, StepTimeout);
        Assert.True(bid >= 0, "The bid panel never opened.\n" + log.Tail());
        input.Click(layout.BidConfirm);

        // The user's first turn: the keyboard plays the first playable card.
        int turn = log.WaitFor("Into UserTurnToThrowCard", bid, TimeSpan.FromSeconds(30));
        Assert.True(turn >= 0, "The user's turn never came.\n" + log.Tail());
        int played = -1;
        // The two keys are sent up to three times, with two seconds to see the effect of each try.
        // The search starts at the turn, so a late line from an earlier try still counts.
        for (int attempt = 0; attempt < 3 && played < 0; attempt++)
        {
            input.Press("Right");
            input.Press("Return");
            played = log.WaitFor("Clicked Card = ", turn, TimeSpan.FromSeconds(2));
        }
        Assert.True(played >= 0, "The user's card was not played.\n" + log.Tail());
        int collected = log.WaitFor("Into GiveHandsToPlayer", turn, StepTimeout);
        Assert.True(collected >= 0, "The first trick was never collected.\n" + log.Tail());

        // On the user's next turn the game waits, so the panel stays until the user plays.
        int next = log.WaitFor("Into UserTurnToThrowCard", collected, TimeSpan.FromSeconds(30));
        Assert.True(next >= 0, "The user's second turn never came.\n" + log.Tail());
        int mark = log.Mark;
        input.Press("l");
        Assert.True(log.WaitFor("OpenLastTrickPanel Called", mark, StepTimeout) >= 0, "L did nothing.\n" + log.Tail());
        PixelCensus drawing = default;
        Assert.True(session.WaitForPixels(TimeSpan.FromSeconds(5), () =>
        {
            // Card white has an upper limit too, so a box that is almost entirely white does not
            // pass for four cards on felt.
            drawing = session.CensusOf(extras.LastTrickDrawing);
            // Four faces on the panel's felt: a good share of card paper, and the gold frame of the winner.
            return drawing.Share(drawing.CardWhite) > 0.12 && drawing.Share(drawing.CardWhite) < 0.6 && drawing.Gold > 100;
        }), $"The last trick is not on screen: {drawing}");
        session.Keep("last-trick.png");
        _output.WriteLine($"last trick: {drawing}");

        mark = log.Mark;
        input.Press("Escape");
        Assert.True(log.WaitFor("CloseCurrentlyActivePanel Called", mark, StepTimeout) >= 0, "Escape did not close the last trick.\n" + log.Tail());
        session.CloseAndAssertCleanExit();
    }

    [WindowFact]
    public void The_statistics_panel_after_a_dozen_games_draws_a_bar_for_each()
    {
        string data = Path.Combine(Path.GetTempPath(), "spadework-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The window session lives inside this call, so it has been disposed before the folder
            // is deleted.
            ChartAfterGames(data);
        }
        finally
        {
            // An IOException while deleting is swallowed, so that a leftover folder does not fail
            // the test or hide its real error.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private void ChartAfterGames(string data)
    {
        // The games must be finished and stored before the window starts, because the chart is
        // drawn from what lies in this folder.
        var totals = PlayGamesHeadless(data, games: 12);
        using var session = WindowSession.Start(dataDirectory: data);
        var extras = ExtrasLayout.Measure(session.Viewport.Width, session.Viewport.Height);
        session.WaitForMenu();

        session.Input.Click(extras.Statistics);
        Assert.True(session.Log.WaitFor("OpenStatisticsInformationPanel Called", 0, StepTimeout) >= 0, "Statistics did not open.\n" + session.Log.Tail());
        int bars = 0;
        Assert.True(session.WaitForPixels(TimeSpan.FromSeconds(5), () =>
        {
            // Bars are counted afresh from a new capture on each try until exactly twelve are
            // seen; the last count goes into the failure message.
            bars = CountBars(session.Capture(), session.Viewport, extras.Chart);
            return bars == 12;
        }), $"The chart shows {bars} bars for 12 games (totals {string.Join(", ", totals)}).");
        session.Keep("statistics.png");
        session.CloseAndAssertCleanExit();
    }

    /// <summary>Plays whole games with the real components on a headless host, writing their history into the folder.</summary>
    private static List<double> PlayGamesHeadless(string data, int games)
    {
        GameStatics.ResetForNewRun();
        var options = new EngineOptions { Platform = new PlatformSettings(data, 31, DevelopmentBuild: false) };
        // Not a using declaration: the host has to be disposed by hand further down, before the
        // history is read back.
        var host = new HeadlessHost(options) { FrameSeconds = 0.05f };
        host.Log.Enabled = false;
        using var clients = FakeClients.Scene();
        var main = MainScene.Load(host.Engine, GameAssets.Placeholder(), clients, settings: new Settings());
        host.Step();
        host.Click(main.MenuParts.Play);
        int finished = 0;
        // The condition also plays the game. Each poll looks at which panel is open, takes at most
        // one action and returns false until the last game has ended.
        bool done = host.RunUntil(() =>
        {
            var menu = CanvasUIScript.instance;
            if (menu.winPanel.ActiveSelf)
            {
                // Each poll that sees the win panel counts as one finished game, so Play again
                // must have hidden the panel by the next poll. After the last game nothing is
                // clicked.
                finished++;
                if (finished < games) host.Click(main.Winner.PlayAgain);
                return finished >= games;
            }
            if (menu.scorePanel.ActiveSelf) host.Click(main.Score.Continue);
            else if (menu.bidPanel.ActiveSelf) host.Click(main.Bid.Confirm);
            else
            {
                // Until the game manager and its players exist, user is null and the poll does
                // nothing.
                var user = ZebGameManager.instance?.players.Count > 0 ? ZebGameManager.instance.players[0].GetComponent<PlayerManager>() : null;
                // An active tap area marks a card that can be played now. When there is none, as
                // on another player's turn, no tap is sent.
                var card = user?.myCards.LastOrDefault(c => c.GetComponent<Spadework.Engine.Input.BoxTapArea>()!.IsActiveAndEnabled);
                if (card != null) host.TapScreen(Spadework.Game.UserCards.TapPoint(card, host.Engine.MainCamera));
            }
            return false;
        }, maxSeconds: 600 * games);
        Assert.True(done, $"Only {finished} of {games} headless games finished.");
        // The stored files write in the background: the host's end waits for them, as the game's exit does.
        host.Dispose();
        // A second GameHistory reads the folder anew, so the count proves what was stored and not
        // what the game held in memory.
        var history = new GameHistory(host.Engine.DataFolder, new Spadework.Engine.Diagnostics.CapturingLog());
        Assert.Equal(games, history.Games.Count);
        return history.Games.Select(g => g.Total).ToList();
    }

    /// <summary>Runs of columns in the chart's box that hold the bars' green, red or gold.</summary>
    private static int CountBars(Engine.Graphics.Texture shot, Spadework.Desktop.Platform.Viewport viewport, RectF chart)
    {
        var px = shot.Pixels!;
        int runs = 0;
        bool inBar = false;
        // The chart's box is relative to the viewport, so the viewport's offset is added to reach
        // pixels of the capture.
        for (int x = viewport.X + (int)chart.X; x < viewport.X + (int)chart.Right; x++)
        {
            bool bar = false;
            // One matching pixel is enough for a column, so the scan down it stops at the first.
            for (int y = viewport.Y + (int)chart.Y; y < viewport.Y + (int)chart.Bottom && !bar; y++)
            {
                // Pixels lie row by row, four bytes each: in a capture 100 wide, x = 10 and y = 2
                // give (2 * 100 + 10) * 4 = 840.
                int i = (y * shot.Width + x) * 4;
                bar = Near(px, i, 28, 128, 86) || Near(px, i, 178, 40, 48) || Near(px, i, 214, 175, 68);
            }
            // A bar is counted where a run of matching columns begins: hit, hit, miss, hit makes
            // two. Bars therefore need at least one clear column between them.
            if (bar && !inBar) runs++;
            inBar = bar;
        }
        return runs;
    }

    /// <summary>
    /// Each channel may differ by up to 12 either way, so a wanted 28 accepts 16 to 40. The fourth
    /// byte is ignored.
    /// </summary>
    private static bool Near(byte[] px, int i, int r, int g, int b) =>
        Math.Abs(px[i] - r) <= 12 && Math.Abs(px[i + 1] - g) <= 12 && Math.Abs(px[i + 2] - b) <= 12;
}
