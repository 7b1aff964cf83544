using System.Text;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;
using Spadework.Game;
using Spadework.Game.History;
using Spadework.Game.Saving;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Reliability;

/// <summary>
/// A data folder played in for a long time, as the player's system may leave it: every file behind a byte order
/// mark (an editor's save), or the whole folder on a file system remounted read-only. Nothing of it is lost.
/// </summary>
public sealed class StoredFilesAsFoundTests
{
    private const int Games = 400;

    /// <summary>400 games counted and in the history, four-colour cards, and a game kept mid-round to continue.</summary>
    private static void PlayedFolder(TempFolder data)
    {
        File.WriteAllText(data.File(PreferenceStore.DefaultFileName), $"{{\"prefs_totalGames\":{Games},\"prefs_winGames\":100}}");
        File.WriteAllBytes(data.File(SettingsFile.FileName), SettingsFile.Write(fourColourDeck: true));
        var history = new GameHistory(new DataFolder(data.Path), new CapturingLog());
        for (int n = 0; n < Games; n++) history.Add(new FinishedGame(new DateTimeOffset(2024, 1, 1, 12, 0, 0, TimeSpan.Zero).AddHours(n), -20 + n % 60, 1 + n % 4, 3, 2));
        using var first = new GameFixture(seed: 8, dataDirectory: data.Path, keepGames: true);
        new TableDriver(first).Play();
        first.Host.RunFor(2);
        first.FlushFiles();
        Assert.True(new FileInfo(data.File(GameKeeper.FileName)).Length > 0);
    }

    private static void AssertAllThere(GameFixture game)
    {
        Assert.True(game.Scene.MenuParts.Continue.GameObject.ActiveInHierarchy, "no Continue:\n" + string.Join("\n", game.Host.Log.Lines));
        Assert.Equal(Games, game.Engine.Preferences.GetInt(ScoreManager.PREFS_TOTALGAMES));
        Assert.Equal(Games, game.Scene.StatisticsHistory.History!.Games.Count);
        Assert.True(game.Scene.Style.Settings!.FourColourDeck);
    }

    [Fact]
    public void Every_file_behind_a_byte_order_mark_reads_whole_and_the_next_game_counts_on_from_it()
    {
        using var data = new TempFolder();
        PlayedFolder(data);
        foreach (string name in new[] { PreferenceStore.DefaultFileName, SettingsFile.FileName, GameHistory.FileName, GameKeeper.FileName })
            File.WriteAllBytes(data.File(name), [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(data.File(name))]);

        using var game = new GameFixture(seed: 9, dataDirectory: data.Path, keepGames: true);

        AssertAllThere(game);
        Assert.DoesNotContain(game.Host.Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal) || l.Contains("refused", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(data.Path, "*" + DamagedCopies.Infix + "*"));
    }

    [ReadOnlyFact]
    public void A_folder_remounted_read_only_is_read_whole_with_continue_and_one_line_says_nothing_will_be_saved()
    {
        using var data = new TempFolder();
        PlayedFolder(data);
        using var readOnly = ReadOnlyMount.Of(data.Path);

        using (var game = new GameFixture(seed: 9, dataDirectory: readOnly.Path, keepGames: true))
        {
            AssertAllThere(game);
            // Continue plays on; nothing it does can be kept, and nothing more is said about it.
            game.Host.Click(game.Scene.MenuParts.Continue);
            game.Host.RunFor(3);
            game.Host.Dispose();

            var lines = game.Host.Log.Lines;
            Assert.DoesNotContain(lines, l => l.Contains("another copy", StringComparison.Ordinal) || l.Contains("Could not save", StringComparison.Ordinal));
            Assert.Equal($"ERROR: The data folder {readOnly.Path} is read-only: what is stored there is read, and nothing will be saved",
                Assert.Single(lines, l => l.Contains("read-only", StringComparison.Ordinal)));
        }
    }
}
