/*
 * Tests PreferenceStore, a set of named integers kept as one JSON object, through its public
 * methods and the exact text of its file. Most tests write with one store and read with a second
 * one on the same path, which acts as the next run or as another copy of the game. Others plant
 * damaged bytes, hold the lock or block the folder first, then check which values survive in
 * memory and on disk. The log is checked along with them: empty after normal work, and a set
 * number or kind of lines after trouble.
 */
using System.Globalization;
using System.Text;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;
using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly CapturingLog _log = new();

    public void Dispose() => _temp.Dispose();

    private string PrefsPath => _temp.File(PreferenceStore.DefaultFileName);

    [Fact]
    public void Without_a_file_every_key_reads_as_its_default()
    {
        var store = new PreferenceStore(PrefsPath, _log);

        Assert.False(store.HasKey("prefs_totalGames"));
        Assert.Equal(0, store.GetInt("prefs_totalGames"));
        // The default given by the caller is returned for a missing key; without one it is 0.
        Assert.Equal(7, store.GetInt("prefs_totalGames", 7));
        Assert.Empty(_log.Lines);
        // Reading alone must not create the file.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_and_read_back_by_the_next_run()
    {
        // Two folder levels are missing, so the first save has to create both of them.
        string path = Path.Combine(_temp.Path, "not", "yet", PreferenceStore.DefaultFileName);
        var first = new PreferenceStore(path, _log);
        first.SetInt("prefs_totalGames", 3);
        first.SetInt("prefs_highestBid", -2);
        // Set a second time, the key keeps the later value and appears once in the file.
        first.SetInt("prefs_totalGames", int.MaxValue);

        var second = new PreferenceStore(path, _log);

        Assert.True(second.HasKey("prefs_highestBid"));
        // The default of 5 differs from the stored number, so a key that was lost could not pass
        // unnoticed.
        Assert.Equal(int.MaxValue, second.GetInt("prefs_totalGames", 5));
        Assert.Equal(-2, second.GetInt("prefs_highestBid"));
        Assert.False(second.HasKey("prefs_winGames"));
        // Keys are written in sorted order, not in the order they were set, which makes an exact
        // comparison possible.
        Assert.Equal("{\"prefs_highestBid\":-2,\"prefs_totalGames\":2147483647}", File.ReadAllText(path));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Keys_with_quotes_and_unicode_survive_the_file()
    {
        var first = new PreferenceStore(PrefsPath, _log);
        // A quote and a newline must be escaped in JSON, and the spade sign lies outside ASCII, so
        // the key passes through escaping and encoding both ways.
        first.SetInt("a \"quoted\" \u2660 key\n", 9);

        Assert.Equal(9, new PreferenceStore(PrefsPath, _log).GetInt("a \"quoted\" \u2660 key\n"));
    }

    /// <summary>
    /// Each row has a label for failure messages, the bytes of the file and the expected survivors.
    /// A bad value costs its own entry and not the ones after it: 4294967296 is above the int
    /// maximum of 2147483647 and is dropped, while the 3 before it and the 5 after it stay. A root
    /// that is not an object leaves nothing.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        // content, then the entries that must survive ("name=value", comma separated)
        { "garbage bytes", [0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x9A], "" },
        { "empty file", [], "" },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"prefs_totalGames\":4,\"prefs_winGa"), "prefs_totalGames=4" },
        { "string value", Encoding.UTF8.GetBytes("{\"prefs_totalGames\":\"4\",\"prefs_winGames\":2}"), "prefs_winGames=2" },
        { "fractional value", Encoding.UTF8.GetBytes("{\"prefs_totalGames\":4.5,\"prefs_winGames\":2}"), "prefs_winGames=2" },
        { "value beyond int", Encoding.UTF8.GetBytes("{\"prefs_winGames\":3,\"prefs_totalGames\":4294967296,\"prefs_highestBid\":5}"), "prefs_winGames=3,prefs_highestBid=5" },
        { "nested object", Encoding.UTF8.GetBytes("{\"prefs_totalGames\":{\"v\":4},\"prefs_winGames\":[1,{}],\"prefs_highestBid\":6}"), "prefs_highestBid=6" },
        { "extra key of another type", Encoding.UTF8.GetBytes("{\"prefs_totalGames\":9,\"theme\":\"dark\",\"prefs_winGames\":4}"), "prefs_totalGames=9,prefs_winGames=4" },
        { "array root", Encoding.UTF8.GetBytes("[4]"), "" },
        { "null root", Encoding.UTF8.GetBytes("null"), "" },
        { "one good and one bad value", Encoding.UTF8.GetBytes("{\"prefs_winGames\":1,\"prefs_totalGames\":true}"), "prefs_winGames=1" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_every_entry_that_parses_and_is_kept_aside_before_the_first_write(string damage, byte[] content, string survivors)
    {
        File.WriteAllBytes(PrefsPath, content);
        // "prefs_winGames=3,prefs_highestBid=5" becomes two entries; an empty string becomes none,
        // because empty pieces are removed before the split at "=".
        var expected = survivors.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));

        var store = new PreferenceStore(PrefsPath, _log);

        foreach (string key in new[] { "prefs_totalGames", "prefs_winGames", "prefs_highestBid" })
        {
            Assert.True(expected.ContainsKey(key) == store.HasKey(key), $"{damage}: {key}");
            // A missing key gives 0 on both sides, so the same check serves survivors and lost
            // entries.
            Assert.Equal(expected.GetValueOrDefault(key), store.GetInt(key));
        }
        string line = Assert.Single(_log.Lines);
        // The text stops at "entr" so that it matches both the singular and the plural wording.
        Assert.StartsWith($"ERROR: Preferences file {PrefsPath} is damaged; kept {expected.Count} entr", line);
        string aside = Assert.Single(Directory.GetFiles(_temp.Path, PreferenceStore.DefaultFileName + PreferenceStore.DamagedInfix + "*"));
        Assert.Contains(Path.GetFileName(aside), line);
        // The copy holds the original bytes, including those that could not be parsed.
        Assert.Equal(content, File.ReadAllBytes(aside));

        // The first start stores 0 only under the keys that are missing: nothing that parsed is written over.
        foreach (string key in new[] { "prefs_totalGames", "prefs_winGames", "prefs_highestBid" })
            store.Update(key, stored => stored ?? 0);
        // Makes sure that at least one save changes the file, whatever the row; in the "value
        // beyond int" row it replaces a surviving 5.
        store.SetInt("prefs_highestBid", 6);
        // Cleared so that the check for an empty log covers the reload alone: after the save the
        // file reads without complaint.
        _log.Clear();
        var reloaded = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(6, reloaded.GetInt("prefs_highestBid"));
        Assert.Equal(expected.GetValueOrDefault("prefs_totalGames"), reloaded.GetInt("prefs_totalGames"));
        Assert.Equal(expected.GetValueOrDefault("prefs_winGames"), reloaded.GetInt("prefs_winGames"));
        Assert.Empty(_log.Lines);
        // Later saves leave the copy as it was.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Two_copies_counting_on_one_file_both_count()
    {
        var first = new PreferenceStore(PrefsPath, _log);
        var second = new PreferenceStore(PrefsPath, _log);

        // Each store adds 1 in each of 100 rounds. A store that wrote back its own count instead
        // of applying its change to the file's would end at 100 and not 200.
        for (int game = 0; game < 100; game++)
        {
            first.Update("prefs_totalGames", stored => (stored ?? 0) + 1);
            second.Update("prefs_totalGames", stored => (stored ?? 0) + 1);
        }
        first.Update("prefs_highestBid", stored => Math.Max(stored ?? 0, 7));
        // The function gets the 7 from the file, not this store's own missing value, so the lower
        // 5 does not replace it.
        second.Update("prefs_highestBid", stored => Math.Max(stored ?? 0, 5));

        // An update that finds the lock taken is written later, so both stores must be flushed
        // before the file is read again.
        Assert.True(first.Flush(TimeSpan.FromSeconds(10)) && second.Flush(TimeSpan.FromSeconds(10)));
        var reread = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(200, reread.GetInt("prefs_totalGames"));
        Assert.Equal(7, reread.GetInt("prefs_highestBid"));
        // Each copy's own view: what it loaded and what it did itself.
        Assert.Equal(100, first.GetInt("prefs_totalGames"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_change_made_while_another_copy_holds_the_lock_is_written_in_the_background_once_it_is_free()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("prefs_totalGames", 1);

        // The test takes the store's lock itself, just as another running copy would.
        var held = FileLock.TryAcquire(FileLock.LockPathFor(PrefsPath));
        Assert.NotNull(held);
        store.Update("prefs_totalGames", stored => (stored ?? 0) + 1);

        // The caller did not wait: the value is there for it at once, the file still has the old one.
        Assert.Equal(2, store.GetInt("prefs_totalGames"));
        Assert.Equal("{\"prefs_totalGames\":1}", File.ReadAllText(PrefsPath));
        // Must come before the flush, which could not succeed while the lock is held.
        held!.Dispose();

        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("{\"prefs_totalGames\":2}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_lock_that_stays_taken_keeps_the_change_for_the_next_write_with_one_line_per_try()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        // No name is needed for the lock; using keeps it until the block ends, so it covers both
        // the change and the failed flush.
        using (FileLock.TryAcquire(FileLock.LockPathFor(PrefsPath)))
        {
            store.SetInt("prefs_winGames", 3);
            Assert.False(store.Flush(TimeSpan.FromSeconds(10)));
        }
        // Without the lock nothing is written, not even a new file.
        Assert.False(File.Exists(PrefsPath));
        // The number of tries depends on timing, so any number of lines from one up is accepted,
        // provided that each names the lock as the reason.
        Assert.All(_log.Lines, line => Assert.Contains("another copy of the game holds", line));
        Assert.NotEmpty(_log.Lines);

        store.SetInt("prefs_totalGames", 4);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        // The next change takes the waiting one with it: 3 was set under the lock and 4 after it,
        // and both are in the file.
        Assert.Equal("{\"prefs_totalGames\":4,\"prefs_winGames\":3}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_byte_order_mark_before_the_json_is_read_as_nothing_and_every_value_is_kept()
    {
        // What some editors save: EF BB BF, then the text.
        const string text = "{\"prefs_totalGames\":400,\"prefs_winGames\":7}";
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);
        Assert.Equal(text, new DataFolder(_temp.Path).ReadAllText(PreferenceStore.DefaultFileName));

        var store = new PreferenceStore(PrefsPath, _log);
        // Had the mark made the file unreadable, this would store 1 instead of 401.
        store.Update("prefs_totalGames", stored => (stored ?? 0) + 1);

        Assert.Equal(401, store.GetInt("prefs_totalGames"));
        Assert.Equal("{\"prefs_totalGames\":401,\"prefs_winGames\":7}", File.ReadAllText(PrefsPath));
        Assert.Empty(_log.Lines);
        Assert.Empty(DamagedCopies.CopiesOf(PrefsPath));
    }

    [Fact]
    public void Leftover_temp_files_from_an_interrupted_write_do_not_disturb_loading()
    {
        new PreferenceStore(PrefsPath, _log).SetInt("prefs_winGames", 2);
        // Half a JSON object under a temporary name; the next line plants a second leftover with a
        // different pattern. If either were taken for the preferences, a damage line would appear
        // in the log.
        File.WriteAllText(_temp.File("." + PreferenceStore.DefaultFileName + ".0123456789abcdef.tmp"), "{\"prefs_winGames\":");
        File.WriteAllText(PrefsPath + ".tmp", "garbage");

        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("prefs_totalGames", 5);

        Assert.Equal(2, store.GetInt("prefs_winGames"));
        // Read by a new store, so the 5 has to come from the file and not from memory.
        Assert.Equal(5, new PreferenceStore(PrefsPath, _log).GetInt("prefs_totalGames"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_is_logged_and_the_value_kept_in_memory()
    {
        // A file where the folder should be: the folder can never be created.
        File.WriteAllText(_temp.File("blocker"), "");
        // The path runs through "blocker", which is a file, so creating the folder fails each
        // time.
        string path = Path.Combine(_temp.Path, "blocker", PreferenceStore.DefaultFileName);
        var store = new PreferenceStore(path, _log);

        store.SetInt("prefs_totalGames", 1);

        Assert.Equal(1, store.GetInt("prefs_totalGames"));
        // Once, not again by a retry in the background that the file system would refuse the same way.
        SpinWait.SpinUntil(() => _log.Lines.Count > 1, TimeSpan.FromMilliseconds(300));
        // The wait above ends as soon as a second line appears, or after 300 ms without one, so a
        // late retry would be caught here.
        Assert.StartsWith($"ERROR: Could not save preferences to {path}: ", Assert.Single(_log.Lines));
    }
}
