using Spadework.Game;
using Spadework.Game.History;
using Spadework.Game.Saving;
using Spadework.TestSupport;

namespace Spadework.Tests.Saving;

/// <summary>
/// A finished game is counted once, whenever the run stops: at a game's end the data folder's files are written
/// one after another (the count in place of the game, the statistics, the history, the emptied game file), and a
/// stop between any two leaves either the game to continue, not counted, or the game counted with nothing to continue.
/// </summary>
public class GameCountTests
{
    private const string Prefs = "preferences.json";

    /// <summary>The files of the data folder at the moments a game's end writes them, from one real game.</summary>
    private sealed record Moments(byte[] InProgress, byte[] PrefsBefore, byte[]? HistoryBefore, byte[] Count, byte[] PrefsAfter, byte[] HistoryAfter, int Id);

    private static Moments PlayToTheEnd()
    {
        using var data = new TempFolder();
        byte[] inProgress, prefsBefore;
        byte[]? historyBefore;
        using (var game = new GameFixture(3, dataDirectory: data.Path, keepGames: true))
        {
            var table = new TableDriver(game);
            var choices = new Random(4);
            table.Play();
            for (int round = 1; round < 5; round++)
            {
                table.PlayOutRound(choices);
                table.ContinueToNextRound();
            }
            // Round 5 up to its last trick taken, before the scoring: the game as a stop then keeps it.
            table.RunUntil(() =>
            {
                if (ZebGameManager.instance.State?.Round is { Number: 5, Collected: 13 }) return true;
                if (!ZebGameManager.isUserPlacedBid && table.BidPanelInFront) table.Bid(2);
                else if (table.UserMayPlay) table.TapCard(table.PlayableCards()[0]);
                return false;
            }, "round 5's last trick is taken");
            game.FlushFiles();
            game.Engine.Preferences.Flush(TimeSpan.FromSeconds(5));
            inProgress = File.ReadAllBytes(data.File(GameKeeper.FileName));
            prefsBefore = File.ReadAllBytes(data.File(Prefs));
            historyBefore = File.Exists(data.File(GameHistory.FileName)) ? File.ReadAllBytes(data.File(GameHistory.FileName)) : null;
            table.RunUntil(() => table.WinnerPanelShown, "the winner panel");
            int id = ZebGameManager.instance.State!.Id;
            Settle(game);
            Assert.Empty(File.ReadAllBytes(data.File(GameKeeper.FileName)));
            var history = File.ReadAllBytes(data.File(GameHistory.FileName));
            var entry = new HistoryFile().Decode(history, out _).Single(g => g.Game == id);
            var count = new GameCount(id, entry.Place == 1, entry).Write();
            return new Moments(inProgress, prefsBefore, historyBefore, count, File.ReadAllBytes(data.File(Prefs)), history, id);
        }
    }

    private static readonly Lazy<Moments> Game = new(PlayToTheEnd);

    /// <summary>Starts on a folder holding these files and says what the player then finds.</summary>
    private static (bool Continue, int Games, int HistoryGames, bool GameFileEmpty) StartOn(byte[] gameFile, byte[] prefs, byte[]? history)
    {
        using var data = new TempFolder();
        File.WriteAllBytes(data.File(GameKeeper.FileName), gameFile);
        File.WriteAllBytes(data.File(Prefs), prefs);
        if (history != null) File.WriteAllBytes(data.File(GameHistory.FileName), history);
        using var game = new GameFixture(9, dataDirectory: data.Path, keepGames: true);
        Settle(game);
        bool shown = game.Scene.MenuParts.Continue.GameObject.ActiveInHierarchy;
        int games = game.Engine.Preferences.GetInt(ScoreManager.PREFS_TOTALGAMES);
        var onDisk = File.Exists(data.File(GameHistory.FileName)) ? new HistoryFile().Decode(File.ReadAllBytes(data.File(GameHistory.FileName)), out _) : [];
        return (shown, games, onDisk.Count, new FileInfo(data.File(GameKeeper.FileName)).Length == 0);
    }

    [Fact]
    public void A_stop_between_any_two_of_the_end_of_games_writes_counts_the_game_once()
    {
        var m = Game.Value;
        int gamesBefore = PrefsGames(m.PrefsBefore), historyBefore = m.HistoryBefore == null ? 0 : new HistoryFile().Decode(m.HistoryBefore, out _).Count;
        Assert.Equal(gamesBefore + 1, PrefsGames(m.PrefsAfter));

        // Stopped before the count is on disk: the game is there to continue, and not counted.
        var before = StartOn(m.InProgress, m.PrefsBefore, m.HistoryBefore);
        Assert.Equal((true, gamesBefore, historyBefore), (before.Continue, before.Games, before.HistoryGames));

        // Stopped once the count is on disk, whichever of the statistics and the history have it: counted once, nothing to continue.
        foreach (var (prefs, history) in new[] { (m.PrefsBefore, m.HistoryBefore), (m.PrefsAfter, m.HistoryBefore), (m.PrefsBefore, m.HistoryAfter), (m.PrefsAfter, m.HistoryAfter) })
        {
            var after = StartOn(m.Count, prefs, history);
            Assert.Equal((false, gamesBefore + 1, historyBefore + 1, true), after);
        }

        // Stopped after the game file was emptied: nothing more happens.
        var done = StartOn([], m.PrefsAfter, m.HistoryAfter);
        Assert.Equal((false, gamesBefore + 1, historyBefore + 1, true), done);
    }

    [Fact]
    public void The_game_continued_from_before_its_count_is_counted_once_when_it_ends()
    {
        var m = Game.Value;
        using var data = new TempFolder();
        File.WriteAllBytes(data.File(GameKeeper.FileName), m.InProgress);
        File.WriteAllBytes(data.File(Prefs), m.PrefsBefore);
        if (m.HistoryBefore != null) File.WriteAllBytes(data.File(GameHistory.FileName), m.HistoryBefore);
        using var game = new GameFixture(9, dataDirectory: data.Path, keepGames: true);
        game.Host.Click(game.Scene.MenuParts.Continue);
        var table = new TableDriver(game);
        table.RunUntil(() => table.WinnerPanelShown, "the winner panel");
        Settle(game);
        Assert.Equal(PrefsGames(m.PrefsAfter), game.Engine.Preferences.GetInt(ScoreManager.PREFS_TOTALGAMES));
        Assert.Single(new HistoryFile().Decode(File.ReadAllBytes(data.File(GameHistory.FileName)), out _), g => g.Game == m.Id);
        Assert.Empty(File.ReadAllBytes(data.File(GameKeeper.FileName)));
    }

    /// <summary>
    /// Lets the files' writers finish (they write off the frame loop, on their own time), then the frame that sees it
    /// (the game file is emptied once the statistics and the history are on disk), then that write too.
    /// </summary>
    private static void Settle(GameFixture game)
    {
        game.FlushFiles();
        Assert.True(game.Engine.Preferences.Flush(TimeSpan.FromSeconds(10)));
        game.Host.Step();
        game.FlushFiles();
    }

    private static int PrefsGames(byte[] prefs)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(prefs);
        return doc.RootElement.TryGetProperty(ScoreManager.PREFS_TOTALGAMES, out var v) ? v.GetInt32() : 0;
    }
}
