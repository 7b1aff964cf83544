/*
 * Checks PreferenceStore against real files: defaults, immediate saving, damaged content, leftover
 * temp files and a failing disk. A second store on the same path plays the next run of the
 * program, since it can know just what the first one wrote. Each test gets its own temp folder and
 * capturing log, because xUnit creates a new instance of the class per test and disposes it
 * afterwards.
 */
using System.Text;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly CapturingLog _log = new();

    public void Dispose() => _temp.Dispose();

    private string PrefsPath => _temp.File(PreferenceStore.DefaultFileName);

    /// <summary>
    /// The reason follows this prefix and differs with the damage, so tests compare the start of
    /// the line and not its whole text.
    /// </summary>
    private string DamagedLinePrefix =>
        $"ERROR: Preferences file {PrefsPath} is damaged; starting with empty preferences: ";

    [Fact]
    public void Without_a_file_every_key_reads_as_its_default()
    {
        var store = new PreferenceStore(PrefsPath, _log);

        Assert.False(store.HasKey("prefs_totalGames"));
        Assert.Equal(0, store.GetInt("prefs_totalGames"));
        Assert.Equal(7, store.GetInt("prefs_totalGames", 7));
        Assert.Empty(_log.Lines);
        // Neither loading nor reading defaults may create the file.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_and_read_back_by_the_next_run()
    {
        // Two of these folders do not exist, so the store has to create them when it first writes.
        string path = Path.Combine(_temp.Path, "not", "yet", PreferenceStore.DefaultFileName);
        var first = new PreferenceStore(path, _log);
        first.SetInt("prefs_totalGames", 3);
        first.SetInt("prefs_highestBid", -2);
        // Replaces the 3 written above, and checks the upper end of the int range.
        first.SetInt("prefs_totalGames", int.MaxValue);

        var second = new PreferenceStore(path, _log);

        Assert.True(second.HasKey("prefs_highestBid"));
        Assert.Equal(int.MaxValue, second.GetInt("prefs_totalGames", 5));
        Assert.Equal(-2, second.GetInt("prefs_highestBid"));
        Assert.False(second.HasKey("prefs_winGames"));
        // The keys come out in name order, not in the order they were set: prefs_totalGames was
        // set first but stands second. The value 3 is gone, so an overwrite leaves no duplicate
        // key.
        Assert.Equal("{\"prefs_highestBid\":-2,\"prefs_totalGames\":2147483647}", File.ReadAllText(path));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Keys_with_quotes_and_unicode_survive_the_file()
    {
        var first = new PreferenceStore(PrefsPath, _log);
        // The quote and the line feed need escaping in JSON, and the spade is outside ASCII, so
        // this key exercises both writing and reading of escapes.
        first.SetInt("a \"quoted\" \u2660 key\n", 9);

        Assert.Equal(9, new PreferenceStore(PrefsPath, _log).GetInt("a \"quoted\" \u2660 key\n"));
    }

    /// <summary>
    /// Holds broken JSON as well as valid JSON of the wrong shape. 4294967296 is 2 to the power of
    /// 32 and would become 0 if cut to an int, which GetInt could not tell from a missing key; the
    /// HasKey checks in the test do.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", [0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x9A] },
        { "empty file", [] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"prefs_totalGames\":4,\"prefs_winGa") },
        { "string value", Encoding.UTF8.GetBytes("{\"prefs_totalGames\":\"4\"}") },
        { "fractional value", Encoding.UTF8.GetBytes("{\"prefs_totalGames\":4.5}") },
        { "value beyond int", Encoding.UTF8.GetBytes("{\"prefs_totalGames\":4294967296}") },
        { "nested object", Encoding.UTF8.GetBytes("{\"prefs_totalGames\":{\"v\":4}}") },
        { "array root", Encoding.UTF8.GetBytes("[4]") },
        { "null root", Encoding.UTF8.GetBytes("null") },
        { "one good and one bad value", Encoding.UTF8.GetBytes("{\"prefs_winGames\":1,\"prefs_totalGames\":true}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_reads_as_empty_with_one_log_line_and_is_replaced_by_the_next_write(string damage, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.False(store.HasKey("prefs_totalGames"), damage);
        // For the case with one good and one bad value this shows that the good one is dropped
        // too: the file is taken whole or not at all.
        Assert.False(store.HasKey("prefs_winGames"), damage);
        Assert.Equal(0, store.GetInt("prefs_totalGames"));
        string line = Assert.Single(_log.Lines);
        Assert.StartsWith(DamagedLinePrefix, line);
        Assert.True(line.Length > DamagedLinePrefix.Length, "the line gives a reason");

        store.SetInt("prefs_highestBid", 6);
        // Drops the line about the damage, so the last assertion speaks for the reload alone.
        _log.Clear();
        var reloaded = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(6, reloaded.GetInt("prefs_highestBid"));
        // The reload finds just the new key, so the write replaced the damaged content instead of
        // adding to it.
        Assert.False(reloaded.HasKey("prefs_totalGames"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Leftover_temp_files_from_an_interrupted_write_do_not_disturb_loading()
    {
        new PreferenceStore(PrefsPath, _log).SetInt("prefs_winGames", 2);
        // Both leftovers lie beside the real file under temp names and hold unusable content.
        // Loading must ignore them, and the write below must succeed with them in place.
        File.WriteAllText(_temp.File("." + PreferenceStore.DefaultFileName + ".0123456789abcdef.tmp"), "{\"prefs_winGames\":");
        File.WriteAllText(PrefsPath + ".tmp", "garbage");

        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("prefs_totalGames", 5);

        Assert.Equal(2, store.GetInt("prefs_winGames"));
        Assert.Equal(5, new PreferenceStore(PrefsPath, _log).GetInt("prefs_totalGames"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_is_logged_and_the_value_kept_in_memory()
    {
        // A file where the folder should be: the folder can never be created.
        File.WriteAllText(_temp.File("blocker"), "");
        string path = Path.Combine(_temp.Path, "blocker", PreferenceStore.DefaultFileName);
        var store = new PreferenceStore(path, _log);

        store.SetInt("prefs_totalGames", 1);

        // The failed save does not throw or undo the change; the value stays readable in this
        // store, though a later run would not find it.
        Assert.Equal(1, store.GetInt("prefs_totalGames"));
        Assert.StartsWith($"ERROR: Could not save preferences to {path}: ", Assert.Single(_log.Lines));
    }
}
