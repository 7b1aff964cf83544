/*
 * Checks how a table's bids and tricks become round scores, totals, a final ranking and stored
 * statistics. The scoring tests deal a real game through TableDriver, overwrite the seats' fields
 * instead of playing cards, then call ScoreManager or UIManager directly and read the result back
 * from the panels' texts. Tests of stored preferences write preferences.json into a
 * DataFolderScope first, because a game picks its counters up when it starts. The managers are
 * reached through static instances, so the helpers read whichever game is current, and a fixture
 * has to exist before they are called.
 */
using Spadework.Engine.Hosting;
using Spadework.Engine.Platform;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Game;

public class ScoringTests
{
    /// <summary>
    /// Reads the text a user would see on the score panel. Rows count from 0, so round 1 is row 0,
    /// and seat + 1 skips the row's first child: seat 0 is child 1, seat 3 is child 4.
    /// </summary>
    private static string Cell(int row, int seat) =>
        ScoreManager.instance.scoreListArray[row].GetChild(seat + 1).GetChild(0).GetRequiredComponent<UiText>().Text;

    /// <summary>
    /// Returns the label shown in the statistics panel, not the stored preference; the two can
    /// differ when a test writes a preference after the game has started.
    /// </summary>
    private static string Statistic(string entry) =>
        CanvasUIScript.instance.statisticsInformationPanel.Find("Panel_InformationListChild/Panel_Content/" + entry + "/Text")!
            .GetRequiredComponent<UiText>().Text;

    /// <summary>
    /// The order is games, wins, highest bid, and the expected arrays in the tests rely on it.
    /// </summary>
    private static string[] Statistics() => new[] { Statistic("Image_TotalGames"), Statistic("Image_WinGames"), Statistic("Image_HighestBid") };

    /// <summary>A game just dealt, with the seats' first runs done.</summary>
    private static TableDriver StartedGame(GameFixture game)
    {
        // Play deals the cards, and the one frame after it lets the seats run once before a test
        // overwrites their fields.
        var table = new TableDriver(game);
        table.ClickPlay();
        game.Host.Step();
        return table;
    }

    /// <summary>
    /// Puts a finished round into the seats without playing it. Before CountPlayerPoints,
    /// myBidPoint holds the tricks taken; the count replaces it with the round's score, so this
    /// must be called again before another count.
    /// </summary>
    private static void SetRound(TableDriver table, float[] bids, float[] tricks)
    {
        for (int s = 0; s < 4; s++)
        {
            table.Seat(s).myBid = bids[s];
            table.Seat(s).myBidPoint = tricks[s];
        }
    }

    [Fact]
    public void Rounds_score_into_their_row_with_points_in_every_culture_and_round_5_writes_no_row()
    {
        // German writes a decimal comma, so a number formatted with the current culture would show
        // "3,2" and fail the comparisons below.
        using var culture = new CultureScope("de-DE");
        using var game = new GameFixture();
        var table = StartedGame(game);

        // One seat for each kind of result: bid 3 with 5 tricks gives 3.2, bid 4 with 2 tricks
        // loses the bid, bid 1 with 13 tricks has twelve extra, bid 1 with none gives -1.
        SetRound(table, new[] { 3f, 4f, 1f, 1f }, new[] { 5f, 2f, 13f, 0f });
        ScoreManager.instance.CountPlayerPoints();
        Assert.True(ScoreManager.instance.scoreListArray[0].ActiveSelf);
        // Extra tricks are written as digits after the point, not added as tenths: twelve extra on
        // a bid of 1 read 1.12, where tenths would give 2.2.
        Assert.Equal(new[] { "3.2", "-4", "1.12", "-1" }, Enumerable.Range(0, 4).Select(s => Cell(0, s)));
        // Totals are shown with one decimal, so 1.12 appears here as 1.1 although the seat keeps
        // the full value.
        Assert.Equal(new[] { "3.2", "-4.0", "1.1", "-1.0" }, ScoreManager.instance.scoreTotalArray.Select(t => t.Text));
        Assert.Equal(new[] { 3.2f, -4f, 1.12f, -1f }, Enumerable.Range(0, 4).Select(s => table.Seat(s).myBidPoint));
        Assert.All(Enumerable.Range(0, 4), s => Assert.Equal("0/0", table.Seat(s).playerBidText.Text));
        Assert.True(game.Host.Log.Contains("TEMPPOINT = > 3.2"));
        Assert.True(game.Host.Log.Contains("Player_You = MyBid == 3"));
        Assert.True(game.Host.Log.Contains("Player_Top = MyBidPoint == 13"));

        // Setting the round by hand skips rounds 2 and 3. The row is chosen from gameRound, so row
        // 3 is filled while row 1 stays hidden.
        ZebGameManager.gameRound = 4;
        SetRound(table, new[] { 3f, 5f, 2f, 1f }, new[] { 3f, 5f, 3f, 2f });
        ScoreManager.instance.CountPlayerPoints();
        Assert.True(ScoreManager.instance.scoreListArray[3].ActiveSelf);
        Assert.False(ScoreManager.instance.scoreListArray[1].ActiveSelf);
        Assert.Equal(new[] { "3", "5", "2.1", "1.1" }, Enumerable.Range(0, 4).Select(s => Cell(3, s)));
        // Sums with the first round: 3.2 + 3, -4 + 5, 1.12 + 2.1 = 3.22 shown as 3.2, and -1 +
        // 1.1.
        Assert.Equal(new[] { "6.2", "1.0", "3.2", "0.1" }, ScoreManager.instance.scoreTotalArray.Select(t => t.Text));

        ZebGameManager.gameRound = 5;
        SetRound(table, new[] { 2f, 2f, 2f, 2f }, new[] { 4f, 0f, 2f, 7f });
        ScoreManager.instance.CountPlayerPoints();
        // The last round leaves the score panel alone: its row stays hidden with its cell at "0",
        // and the total labels keep the values from round 4.
        Assert.False(ScoreManager.instance.scoreListArray[4].ActiveSelf);
        Assert.Equal("0", Cell(4, 0));
        Assert.Equal(new[] { "6.2", "1.0", "3.2", "0.1" }, ScoreManager.instance.scoreTotalArray.Select(t => t.Text));
        // The seats' own totals do take the fifth round in, which the final ranking needs: 6.2 +
        // 2.2 for bid 2 with 4 tricks, and 1 - 2 for the missed bid. Four decimals of tolerance
        // absorb float rounding.
        Assert.Equal(6.2f + 2.2f, table.Seat(0).myTotalBidPoint, 4);
        Assert.Equal(1f - 2f, table.Seat(1).myTotalBidPoint, 4);
        Assert.All(Enumerable.Range(0, 4), s => Assert.Equal("0/0", table.Seat(s).playerBidText.Text));
    }

    /// <summary>
    /// Against a stored 5: a 6 made exactly or with extra tricks is stored as 6, never as the trick
    /// count; a missed 7, a made 4 and a made 5 leave the 5, since the bid must be strictly higher.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 6)]
    [InlineData(6, 9, 6)]
    [InlineData(7, 5, 5)]
    [InlineData(4, 4, 5)]
    [InlineData(5, 13, 5)]
    public void A_made_bid_above_the_highest_is_stored_at_the_round_scoring(int bid, int tricks, int stored)
    {
        using var game = new GameFixture();
        // Written after the game has started, so the statistics label still shows the 0 it was
        // given at the start.
        game.Engine.Preferences.SetInt("prefs_highestBid", 5);
        var table = StartedGame(game);
        SetRound(table, new[] { (float)bid, 1f, 1f, 1f }, new[] { (float)tricks, 1f, 1f, 1f });
        ScoreManager.instance.CountPlayerPoints();
        Assert.Equal(stored, game.Engine.Preferences.GetInt("prefs_highestBid"));
        // The label is refreshed only when a new highest bid is stored. Where the 5 stands, it
        // still reads "0".
        Assert.Equal(stored == 5 ? "0" : stored.ToString(System.Globalization.CultureInfo.InvariantCulture), Statistic("Image_HighestBid"));
    }

    /// <summary>
    /// Totals are listed by seat: You, Right, Top, Left. Among equal totals the higher seat index
    /// ranks first, so Top (2) goes above You (0) and Left (3) above Top.
    /// </summary>
    [Theory]
    // The user wins alone.
    [InlineData(new[] { 12.3f, 2f, -4f, 5f }, new[] { "You", "Left", "Right", "Top" }, new[] { "12.3", "5.0", "2.0", "-4.0" }, 1)]
    // The user ties with Top for the highest total: Top ranks first and the win does not count.
    [InlineData(new[] { 9f, 1f, 9f, 2f }, new[] { "Top", "You", "Left", "Right" }, new[] { "9.0", "9.0", "2.0", "1.0" }, 0)]
    // Two bots tie: Left above Top.
    [InlineData(new[] { 1f, 0f, 4.2f, 4.2f }, new[] { "Left", "Top", "You", "Right" }, new[] { "4.2", "4.2", "1.0", "0.0" }, 0)]
    public void The_winner_panel_ranks_the_seats_and_counts_the_game(float[] totals, string[] names, string[] texts, int won)
    {
        using var game = new GameFixture();
        var table = StartedGame(game);
        for (int s = 0; s < 4; s++) table.Seat(s).myTotalBidPoint = totals[s];
        var menu = CanvasUIScript.instance;
        // Opens another panel first, to show that the winner panel replaces it rather than being
        // refused.
        Assert.True(UIManager.OpenIfNoneOpen(menu.settingPanel));

        UIManager.instance.ShowWinnerPanel();

        Assert.False(menu.settingPanel.ActiveSelf);
        Assert.True(menu.winPanel.ActiveSelf);
        Assert.Same(menu.winPanel, UIManager.currentlyActivePanel);
        var rows = ScoreManager.instance.winnerListArray;
        Assert.Equal(names, rows.Select(r => r.GetChild(1).GetChild(0).GetRequiredComponent<UiText>().Text));
        Assert.Equal(texts, rows.Select(r => r.GetChild(2).GetChild(0).GetRequiredComponent<UiText>().Text));
        Assert.Equal(1, game.Engine.Preferences.GetInt("prefs_totalGames"));
        Assert.Equal(won, game.Engine.Preferences.GetInt("prefs_winGames"));
        // The highest bid stays 0 because this path scores no round; only the game and win
        // counters move.
        Assert.Equal(new[] { "1", won.ToString(System.Globalization.CultureInfo.InvariantCulture), "0" }, Statistics());
        // Expected for each ranking, also when the user did not win.
        Assert.True(game.Host.Log.Contains("LOG_EVENT = OrvaneGameWin"));
    }

    [Fact]
    public void The_score_panel_opens_over_any_other_panel()
    {
        using var game = new GameFixture();
        var menu = CanvasUIScript.instance;
        Assert.True(UIManager.OpenIfNoneOpen(menu.statisticsInformationPanel));
        UIManager.instance.ShowUserScorePanel();
        Assert.False(menu.statisticsInformationPanel.ActiveSelf);
        Assert.True(menu.scorePanel.ActiveSelf);
        Assert.Same(menu.scorePanel, UIManager.currentlyActivePanel);
        Assert.True(game.Host.Log.Contains("ShowUserScorePanel"));
    }

    [Fact]
    public void The_first_run_stores_zero_statistics_and_keeps_stored_ones()
    {
        // The block disposes this game before the next one starts, as Statistics reads the current
        // static instance.
        using (var fresh = new GameFixture())
        {
            var prefs = fresh.Engine.Preferences;
            Assert.True(prefs.HasKey("prefs_totalGames") && prefs.HasKey("prefs_winGames") && prefs.HasKey("prefs_highestBid"));
            Assert.Equal(new[] { "0", "0", "0" }, Statistics());
            Assert.NotNull(ScoreManager.instance);
        }

        using var folder = new DataFolderScope();
        // prefs_winGames is left out on purpose: the start must add it as 0 without touching the 4
        // and the 7.
        File.WriteAllText(Path.Combine(folder.Path, "preferences.json"), "{\"prefs_totalGames\":4,\"prefs_highestBid\":7}");
        using var returning = folder.NewGame();
        Assert.Equal(new[] { "4", "0", "7" }, Statistics());
        Assert.True(returning.Engine.Preferences.HasKey("prefs_winGames"));
    }

    [Fact]
    public void A_damaged_preference_file_keeps_what_parses_and_the_first_start_fills_in_only_the_rest()
    {
        using var folder = new DataFolderScope();
        string file = Path.Combine(folder.Path, "preferences.json");
        // Three kinds of damage in one file: the text breaks off before the last value,
        // 99999999999 does not fit an int, and a foreign key sits between. Only the 12 is usable.
        const string damaged = "{\"prefs_totalGames\": 12, \"theme\": \"dark\", \"prefs_highestBid\": 99999999999, \"prefs_winGames\": ";
        File.WriteAllText(file, damaged);
        using var game = folder.NewGame();

        Assert.Single(game.Host.Log.Lines, l => l.StartsWith("ERROR: ", StringComparison.Ordinal) && l.Contains("damaged"));
        Assert.Equal(new[] { "12", "0", "0" }, Statistics());
        // Preferences must be written out before the file is read again; parsing it then proves
        // that it is whole JSON.
        game.FlushFiles();
        using var reread = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(12, reread.RootElement.GetProperty("prefs_totalGames").GetInt32());
        Assert.Equal(0, reread.RootElement.GetProperty("prefs_winGames").GetInt32());
        Assert.Equal(0, reread.RootElement.GetProperty("prefs_highestBid").GetInt32());
        // The unreadable text is kept beside the new file, unchanged, so nothing the user had is
        // lost by the repair.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "preferences.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
    }

    /// <summary>
    /// Entries are judged one by one. With 5 games, 9 wins are impossible, so the wins restart
    /// while 5 and 6 stay; in the second case negative counts and a bid of 40, above a round's 13
    /// tricks, all restart.
    /// </summary>
    [Theory]
    [InlineData("{\"prefs_totalGames\":5,\"prefs_winGames\":9,\"prefs_highestBid\":6}", "5,0,6", "prefs_winGames = 9")]
    [InlineData("{\"prefs_totalGames\":-4,\"prefs_winGames\":-1,\"prefs_highestBid\":40}", "0,0,0", "prefs_totalGames = -4,prefs_winGames = -1,prefs_highestBid = 40")]
    public void Impossible_counters_are_damage_of_their_entry_and_start_again_from_0(string file, string shown, string damaged)
    {
        using var folder = new DataFolderScope();
        File.WriteAllText(Path.Combine(folder.Path, "preferences.json"), file);
        using var game = folder.NewGame();

        Assert.Equal(shown.Split(','), Statistics());
        var lines = game.Host.Log.Lines.Where(l => l.StartsWith("ERROR: Statistics value ", StringComparison.Ordinal)).ToArray();
        // Cuts out the text between the prefix and " is damaged", such as "prefs_winGames = 9",
        // and compares in order, so the log must report games, wins, then highest bid.
        Assert.Equal(damaged.Split(','), lines.Select(l => l["ERROR: Statistics value ".Length..l.IndexOf(" is damaged", StringComparison.Ordinal)]));
    }

    [Fact]
    public void Counters_at_their_largest_value_stay_there_after_a_game_and_never_turn_negative()
    {
        using var folder = new DataFolderScope();
        string file = Path.Combine(folder.Path, "preferences.json");
        // 2147483647 is the largest int; a plain increment would wrap to -2147483648.
        File.WriteAllText(file, "{\"prefs_totalGames\":2147483647,\"prefs_winGames\":2147483647,\"prefs_highestBid\":8}");
        using var game = folder.NewGame();
        var table = new TableDriver(game);
        table.Play();
        // The condition also plays the game: on each check it presses the open panel's button or
        // taps the last playable card, then reports whether the winner panel is up. Bids are
        // confirmed without raising them.
        table.RunUntil(() =>
        {
            if (table.ScorePanelShown) game.Host.Click(game.Scene.Score.Continue);
            else if (table.BidPanelShown) game.Host.Click(game.Scene.Bid.Confirm);
            else if (table.PlayableCards() is { Count: > 0 } cards) table.TapCard(cards[^1]);
            return table.WinnerPanelShown;
        }, "the game ends", maxSeconds: 1500);
        game.Host.Step();

        Assert.Equal(new[] { "2147483647", "2147483647", "8" }, Statistics());
        game.FlushFiles();
        // Compares the exact text, so key order, the lack of spaces and the absence of further
        // keys are fixed too.
        Assert.Equal("{\"prefs_highestBid\":8,\"prefs_totalGames\":2147483647,\"prefs_winGames\":2147483647}", File.ReadAllText(file));
    }

    /// <summary>A data folder of the test's own, for games that must find files there at start.</summary>
    private sealed class DataFolderScope : IDisposable
    {
        /// <summary>
        /// The property hides the System.IO.Path class in here, hence the full names. The GUID
        /// keeps runs from sharing a folder.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "spadework-scoring-" + Guid.NewGuid().ToString("N"));

        public DataFolderScope() => Directory.CreateDirectory(Path);

        /// <summary>
        /// Declare the scope before the game: using variables are disposed in reverse order, so the
        /// game ends before its folder is deleted.
        /// </summary>
        public GameFixture NewGame() => new(options: new EngineOptions { Platform = new PlatformSettings(Path, 1234, DevelopmentBuild: false) });

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
