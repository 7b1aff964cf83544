/*
 * Tests the stored list of finished games from the file format up to the statistics panel. Most
 * tests open GameHistory on a temporary folder, add games or plant a file, then open it again to
 * see what a restart would find. Others call HistoryFile and HistorySummary directly, without a
 * folder, and the last one plays a whole game through the interface. The shared CapturingLog
 * matters as much as the games: a damaged file must leave one line there, and a healthy or briefly
 * held one none.
 */
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;
using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.Game.History;
using Spadework.SceneSetup;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

public sealed class GameHistoryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "spadework-history-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLog _log = new();

    public void Dispose()
    {
        // A test that never created the folder ends here too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call reads the folder afresh, which is how these tests imitate a restart; the log stays
    /// the same one, so its lines add up over several openings.
    /// </summary>
    private GameHistory Open() => new(new DataFolder(_folder), _log);

    /// <summary>
    /// The date is fixed, so two games built from the same arguments are equal and whole lists can
    /// be compared. The default bids, 3 made and 2 missed, add up to the five of a full game.
    /// </summary>
    private static FinishedGame Game(double total, int place = 2, int made = 3, int missed = 2) =>
        new(new DateTimeOffset(2026, 12, 23, 16, 0, 0, TimeSpan.Zero), total, place, made, missed);

    [Fact]
    public void Games_survive_a_restart_and_only_the_last_500_are_kept()
    {
        var history = Open();
        // Totals a game can score, each game told apart by its total.
        static double Total(int i) => i % 80 / 2.0 - 20 + i / 80 * 0.01;
        // Adds 507 games to a limit of 500, so games 0 to 6 must drop out. Total(7) is 7 / 2.0 -
        // 20 = -16.5 and becomes the first one kept. The division i / 80 is a whole-number one:
        // game 80 scores -20 + 0.01 = -19.99, which keeps it apart from game 0 at -20.
        for (int i = 0; i < GameHistory.Limit + 7; i++) history.Add(Game(Total(i)));
        var again = Open();
        Assert.Equal(GameHistory.Limit, again.Games.Count);
        Assert.Equal(Total(7), again.Games[0].Total);
        Assert.Equal(Game(Total(GameHistory.Limit + 6)), again.Games[^1]);
        Assert.Empty(_log.Lines);
        // Beside a possible lock file, the history must be alone in the folder: no temporary file
        // and no damaged copy left behind.
        Assert.Equal(new[] { GameHistory.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName).Where(n => !n!.EndsWith(".lock", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cases in order: JSON cut off in the middle, an array as the root, a date that does not
    /// parse, a place beyond the four seats, eight bids instead of five, and a finite total far
    /// outside any score. The last three are well-formed JSON, so it takes a check of the values to
    /// reject them.
    /// </summary>
    [Theory]
    [InlineData("{\"games\":[{\"date\":\"2026-12-23T16:00:00+00:00\",\"total\":3.1,\"place\":1,\"bidsMade\":4")]
    [InlineData("[]")]
    [InlineData("{\"games\":[{\"date\":\"yesterday\",\"total\":3.1,\"place\":1,\"bidsMade\":4,\"bidsMissed\":1}]}")]
    [InlineData("{\"games\":[{\"date\":\"2026-12-23T16:00:00+00:00\",\"total\":3.1,\"place\":7,\"bidsMade\":4,\"bidsMissed\":1}]}")]
    [InlineData("{\"games\":[{\"date\":\"2026-12-23T16:00:00+00:00\",\"total\":3.1,\"place\":1,\"bidsMade\":4,\"bidsMissed\":4}]}")]
    [InlineData("{\"games\":[{\"date\":\"2026-12-23T16:00:00+00:00\",\"total\":1e308,\"place\":1,\"bidsMade\":4,\"bidsMissed\":1}]}")]
    public void A_damaged_file_with_nothing_that_reads_is_kept_aside_with_one_log_line_and_the_history_starts_empty(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, GameHistory.FileName), content);
        var history = Open();
        Assert.Empty(history.Games);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("history.json is damaged", line);
        var kept = Assert.Single(Directory.GetFiles(_folder, "history.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        // The log line has to name the copy, so that a reader of the log can find the old content.
        Assert.Contains(Path.GetFileName(kept), line);

        history.Add(Game(1));
        Assert.Single(Open().Games);
        // Writing a new history must leave the copy set aside untouched.
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void One_bad_entry_among_good_ones_loses_only_itself()
    {
        // One game below the limit, so that the add at the end reaches exactly 500 without pushing
        // out an old game and hiding a loss.
        var good = Enumerable.Range(0, 499).Select(i => Game(i % 40 - 20)).ToList();
        string text = System.Text.Encoding.UTF8.GetString(HistoryFile.Write(good));
        // The total is text where a number belongs. The trailing comma keeps the array around the
        // entry well-formed, so the damage stays within this one entry.
        string bad = "{\"date\":\"2026-12-23T16:00:00+00:00\",\"total\":\"Infinity\",\"place\":1,\"bidsMade\":4,\"bidsMissed\":1},";
        // Looks for the next entry start from character 12,000 on, which puts the bad entry
        // between good ones and not at either end of the list.
        int middle = text.IndexOf("{\"date\"", 200 * 60, StringComparison.Ordinal);
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, GameHistory.FileName), text[..middle] + bad + text[middle..]);

        var history = Open();
        Assert.Equal(good, history.Games);
        Assert.Contains("kept 499 games", Assert.Single(_log.Lines));
        history.Add(Game(5));
        Assert.Equal(GameHistory.Limit, Open().Games.Count);
        // The file was opened twice but set aside once: after the add it was written without the
        // bad entry, so the second opening found no damage.
        Assert.Single(Directory.GetFiles(_folder, "history.json.damaged-*"));
    }

    [Fact]
    public void Each_write_joins_the_entries_kept_from_the_last_one_into_the_file_as_it_always_was()
    {
        // The same instant in two offsets, and 0 and -0: equal games, yet not the same entry.
        var a = new FinishedGame(new DateTimeOffset(2026, 12, 23, 16, 40, 0, TimeSpan.Zero), 0.0, 2, 0, 5, PlayLevel.Expert);
        var b = new FinishedGame(new DateTimeOffset(2026, 12, 23, 17, 40, 0, TimeSpan.FromHours(1)), -0.0, 2, 0, 5, PlayLevel.Expert);
        var c = new FinishedGame(new DateTimeOffset(2026, 12, 23, 16, 40, 0, TimeSpan.Zero), 12.345, 1, 4, 1);
        // DateTimeOffset compares instants, so 17:40 at +01:00 equals 16:40 at +00:00, and 0.0
        // equals -0.0. An encoder that looked up kept entries by equality would therefore write
        // a's text in b's place.
        Assert.Equal(a, b);
        // The exact text pins the format: the plus sign of the offset is escaped, b keeps its own
        // offset and its minus sign, 12.345 is written as 12.34, and c, built without a level, is
        // written as standard.
        const string Written = "{\"games\":["
            + "{\"date\":\"2026-12-23T16:40:00.0000000\\u002B00:00\",\"total\":0,\"place\":2,\"bidsMade\":0,\"bidsMissed\":5,\"level\":\"expert\"},"
            + "{\"date\":\"2026-12-23T17:40:00.0000000\\u002B01:00\",\"total\":-0,\"place\":2,\"bidsMade\":0,\"bidsMissed\":5,\"level\":\"expert\"},"
            + "{\"date\":\"2026-12-23T16:40:00.0000000\\u002B00:00\",\"total\":12.34,\"place\":1,\"bidsMade\":4,\"bidsMissed\":1,\"level\":\"standard\"}]}";

        var codec = new HistoryFile();
        var games = System.Collections.Immutable.ImmutableList<FinishedGame>.Empty;
        Assert.Equal("{\"games\":[]}", System.Text.Encoding.UTF8.GetString(codec.Encode(games)));
        // Encodes after each add with the same codec, so that the later calls can draw on entries
        // kept from the earlier ones.
        foreach (var game in new[] { a, b, c }) codec.Encode(games = games.Add(game));
        Assert.Equal(Written, System.Text.Encoding.UTF8.GetString(codec.Encode(games)));
        // Trimmed from the front, and after many games came and went: still the whole file, nothing stale.
        Assert.Equal(HistoryFile.Write([b, c]), codec.Encode(games.RemoveAt(0)));
        // Each pass encodes a list with one new game, so the entries of a, b and c go unused 300
        // times before the full list is asked for again.
        for (int i = 0; i < 300; i++) codec.Encode([Game(i % 40 - 20, made: i % 3)]);
        Assert.Equal(Written, System.Text.Encoding.UTF8.GetString(codec.Encode(games)));

        var read = codec.Decode(codec.Encode(games), out string? damage);
        Assert.Null(damage);
        // Compares the offsets themselves, because equal dates would not show that b's one hour
        // was lost.
        Assert.Equal([TimeSpan.Zero, TimeSpan.FromHours(1), TimeSpan.Zero], read.Select(g => g.Date.Offset));
        // Comparing with 0 would pass for either sign, so the sign is tested directly.
        Assert.True(double.IsNegative(read[1].Total));
        Assert.Equal(12.34, read[2].Total);
    }

    [Fact]
    public void A_history_another_copy_holds_while_this_one_starts_is_waited_for_not_set_aside()
    {
        var first = Open();
        for (int i = 0; i < 40; i++) first.Add(Game(i % 20));
        string path = Path.Combine(_folder, GameHistory.FileName);
        // The second copy opens while the file is held. Finding all 40 games, and an empty log
        // afterwards, shows that it waited for the file and did not take a failed read for damage.
        using (HeldFile.For(path, 0.8))
        {
            var second = Open();
            Assert.Equal(40, second.Games.Count);
            second.Add(Game(3));
        }
        Assert.Equal(41, Open().Games.Count);
        Assert.Empty(_log.Lines);
        // Ordinal order puts the shorter name first, which fixes the sequence; a damaged or
        // temporary copy would show up as a third name.
        Assert.Equal([GameHistory.FileName, GameHistory.FileName + ".lock"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_kept()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, GameHistory.FileName), "first");
        Open();
        File.WriteAllText(Path.Combine(_folder, GameHistory.FileName), "second");
        Open();
        // Reads the contents and sorts them, since neither the names of the copies nor the order
        // in which the folder lists them is fixed.
        var kept = Directory.GetFiles(_folder, "history.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void Each_game_keeps_its_opponents_level_and_entries_from_before_the_level_read_as_Standard()
    {
        Directory.CreateDirectory(_folder);
        const string older = "{\"date\":\"2026-12-23T16:00:00+00:00\",\"total\":3.1,\"place\":1,\"bidsMade\":4,\"bidsMissed\":1}";
        // An unknown level is damage, unlike a missing one: this entry is dropped and not read as
        // Standard, which leaves one game of the two.
        const string spoilt = "{\"date\":\"2026-12-23T16:00:00+00:00\",\"total\":2,\"place\":2,\"bidsMade\":4,\"bidsMissed\":1,\"level\":\"grandmaster\"}";
        File.WriteAllText(Path.Combine(_folder, GameHistory.FileName), "{\"games\":[" + older + "," + spoilt + "]}");
        var history = Open();
        Assert.Equal(PlayLevel.Standard, Assert.Single(history.Games).Level);
        Assert.Contains("kept 1 game", Assert.Single(_log.Lines));

        history.Add(Game(7.2) with { Level = PlayLevel.Expert });
        var again = Open().Games;
        Assert.Equal(new[] { PlayLevel.Standard, PlayLevel.Expert }, again.Select(g => g.Level));
        Assert.Contains("\"level\":\"expert\"", File.ReadAllText(Path.Combine(_folder, GameHistory.FileName)));

        var summary = HistorySummary.Of(again);
        Assert.Equal(new[] { PlayLevel.Standard, PlayLevel.Expert }, summary.RecentLevels);
        // The chart tells the levels apart, won or lost.
        Assert.Equal(ChartKey.Expert, StatisticsHistoryView.KeyOf(3, latest: false, expert: true));
        Assert.Equal(ChartKey.Expert, StatisticsHistoryView.KeyOf(-3, latest: false, expert: true));
        // The level goes before the sign: -3 gives the Expert key when the flag is set and the
        // loss key when it is not.
        Assert.Equal(ChartKey.Loss, StatisticsHistoryView.KeyOf(-3, latest: false, expert: false));
        Assert.Contains(ChartKey.Expert, ChartKey.Entries);
    }

    [Fact]
    public void The_summary_reads_win_rate_totals_and_bids_made()
    {
        // Worked through: two first places in three games give 2/3, the totals add up to 14.5 and
        // average about 4.83, and 5 + 1 + 3 = 9 of 15 bids were made.
        var games = new[] { Game(12.3, place: 1, made: 5, missed: 0), Game(-4, place: 4, made: 1, missed: 4), Game(6.2, place: 1, made: 3, missed: 2) };
        var summary = HistorySummary.Of(games);
        Assert.Equal(3, summary.Games);
        Assert.Equal(2 / 3.0, summary.WinRate, 6);
        Assert.Equal((12.3 - 4 + 6.2) / 3, summary.AverageTotal, 6);
        Assert.Equal(12.3, summary.BestTotal, 6);
        Assert.Equal(9 / 15.0, summary.BidsMadeShare, 6);
        Assert.Equal(new[] { 12.3, -4, 6.2 }, summary.RecentTotals);

        var many = Enumerable.Range(0, 30).Select(i => Game(i)).ToArray();
        // Recent totals stop at 20 games, so of the totals 0 to 29 those from 10 to 29 remain,
        // oldest first.
        Assert.Equal(Enumerable.Range(10, 20).Select(i => (double)i), HistorySummary.Of(many).RecentTotals);
        // An empty list must give a summary too, although there is no game to divide by.
        Assert.Equal(0, HistorySummary.Of(Array.Empty<FinishedGame>()).Games);
    }

    [Fact]
    public void A_finished_game_goes_into_the_history_and_its_reset_leaves_the_counters()
    {
        using var game = new GameFixture(seed: 23);
        var table = new TableDriver(game);
        table.Play();
        // The condition also plays the user's part: each call makes at most one move, confirming a
        // panel if one is open or else tapping the last playable card, until the winner panel
        // shows.
        table.RunUntil(() =>
        {
            if (table.ScorePanelShown) game.Host.Click(game.Scene.Score.Continue);
            else if (table.BidPanelShown) game.Host.Click(game.Scene.Bid.Confirm);
            else if (table.PlayableCards() is { Count: > 0 } cards) table.TapCard(cards[^1]);
            return table.WinnerPanelShown;
        }, "the game ends", maxSeconds: 1500);

        var history = game.Scene.StatisticsHistory.History!;
        var finished = Assert.Single(history.Games);
        var user = table.Seat(0);
        Assert.Equal(user.myTotalBidPoint, finished.Total, 3);
        Assert.Equal(5, finished.BidsMade + finished.BidsMissed);
        // The win counter lives in the preferences, apart from the history file, and must agree
        // with the place recorded there.
        Assert.Equal(finished.Place == 1 ? 1 : 0, game.Engine.Preferences.GetInt(ScoreManager.PREFS_WINGAMES));
        game.FlushFiles();
        Assert.True(File.Exists(game.Engine.DataFolder.PathFor(GameHistory.FileName)));

        game.Host.Click(game.Scene.Winner.Leave);
        game.Host.Click(game.Scene.MenuParts.Statistics);
        var parts = game.Scene.Statistics.History;
        // One game in the history means one bar; the second bar and the text for an empty chart
        // stay hidden.
        Assert.True(parts.Bars[0].GameObject.ActiveSelf);
        Assert.False(parts.Bars[1].GameObject.ActiveSelf);
        Assert.False(parts.ChartEmpty.GameObject.ActiveSelf);
        Assert.EndsWith("%", parts.WinRate.Text);

        game.Host.Click(parts.Reset);
        Assert.True(parts.Confirm.ActiveSelf);
        // The question opens over the statistics panel without replacing it as the active one, so
        // either answer leads back there.
        Assert.Same(CanvasUIScript.instance.statisticsInformationPanel, UIManager.currentlyActivePanel);
        game.Host.Click(parts.ConfirmKeep);
        Assert.Single(history.Games);
        game.Host.Click(parts.Reset);
        game.Host.Click(parts.ConfirmClear);
        Assert.Empty(history.Games);
        game.FlushFiles();
        // Reads the file again after the flush, which shows that the clearing reached the disk and
        // not just the list in memory.
        Assert.Empty(new GameHistory(game.Engine.DataFolder, new CapturingLog()).Games);
        Assert.True(parts.ChartEmpty.GameObject.ActiveSelf);
        // Clearing the history leaves the count of games played alone, both in the preferences and
        // in the text on the panel.
        Assert.Equal(1, game.Engine.Preferences.GetInt(ScoreManager.PREFS_TOTALGAMES));
        Assert.Equal("1", CanvasUIScript.instance.statisticsInformationPanel.Find("Panel_InformationListChild/Panel_Content/Image_TotalGames/Text")!
            .GetRequiredComponent<Spadework.Engine.Ui.UiText>().Text);
    }
}
