/*
 * Runs DataFile and PreferenceStore against real files in a temporary folder that are held,
 * damaged, oversized or blocked by a folder, and against lock files that are not the game's own. A
 * test plants the state on disk, opens one or two stores on the same path, drives them through
 * Load, Update, HoldLock and Flush, and then compares the bytes on disk and the lines in the log.
 * Two objects on one path play two running copies of the game. The line codec keeps the contents
 * simple enough to compare as plain text.
 */
using System.Collections.Immutable;
using System.Text;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;
using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Storage;

public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the folder and the log start
    /// empty and the log counts below cover one test alone.
    /// </summary>
    private readonly TempFolder _temp = new();
    private readonly CapturingLog _log = new();

    public void Dispose() => _temp.Dispose();

    private string PrefsPath => _temp.File(PreferenceStore.DefaultFileName);

    /// <summary>Lines of text; a line starting with '!' does not read. Counts its reads.</summary>
    private sealed class LinesCodec : IDataCodec<ImmutableList<string>>
    {
        /// <summary>
        /// Tells a real read of the file from a reuse of contents already known; a test that needs
        /// the count passes its own codec to Lines.
        /// </summary>
        public int Decodes;

        public ImmutableList<string> Empty => ImmutableList<string>.Empty;

        public ImmutableList<string> Decode(ReadOnlySpan<byte> bytes, out string? damage)
        {
            Decodes++;
            // Blank lines are dropped: "a\n\nb" gives two entries, and an empty file gives an
            // empty list without damage.
            var lines = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Damage and a usable value come back together: "!x\nkept" reports damage and still
            // returns "kept".
            damage = lines.Any(l => l.StartsWith('!')) ? "a line that does not read" : null;
            return lines.Where(l => !l.StartsWith('!')).ToImmutableList();
        }

        /// <summary>
        /// There is no newline at the end, so the tests can compare whole files exactly; "a" and
        /// "b" become the three bytes "a\nb".
        /// </summary>
        public byte[] Encode(ImmutableList<string> value) => Encoding.UTF8.GetBytes(string.Join("\n", value));
    }

    /// <summary>
    /// Each call makes an independent DataFile with its own view of the path, and with its own
    /// codec unless one is passed, while all of them write to the one log.
    /// </summary>
    private DataFile<ImmutableList<string>> Lines(string path, LinesCodec? codec = null, TimeSpan? wait = null) =>
        new(path, codec ?? new LinesCodec(), _log, "lines", new DataFileOptions { LoadWait = wait ?? TimeSpan.FromSeconds(2) });

    [Fact]
    public void A_file_another_process_holds_is_waited_for_and_read_never_taken_for_damaged()
    {
        File.WriteAllText(PrefsPath, "{\"prefs_totalGames\":400,\"prefs_winGames\":100}");
        using var held = HeldFile.For(PrefsPath, 0.8);

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(400, store.GetInt("prefs_totalGames"));
        // A busy file must not be mistaken for a broken one: no line is logged and no copy is put
        // aside.
        Assert.Empty(_log.Lines);
        Assert.Empty(DamagedCopies.CopiesOf(PrefsPath));
    }

    [Fact]
    public void A_file_busy_past_the_wait_is_read_in_the_background_and_nothing_replaces_it_before()
    {
        string path = _temp.File("lines.txt");
        File.WriteAllText(path, "a\nb");
        var before = File.GetLastWriteTimeUtc(path);
        // The 200 ms wait is shorter than the hold below, so Load has to give up and return false
        // with the file still unread.
        var file = Lines(path, wait: TimeSpan.FromMilliseconds(200));
        using (var held = HeldFile.For(path, 1.5))
        {
            Assert.False(file.Load());
            // The change is applied to the empty value for now and run again on the real contents
            // once they are read, so it must depend on its argument alone.
            file.Update(lines => lines.Add("mine"));
            Assert.Equal(["mine"], file.Value);
            // Gives background work time to go wrong: a write that did not wait for the read would
            // show up in the time stamp or the length checked next.
            Thread.Sleep(300);
            // Held, so not readable here either: the same file, untouched.
            Assert.Equal(before, File.GetLastWriteTimeUtc(path));
            Assert.Equal(3, new FileInfo(path).Length);
            held.WaitForRelease();
        }

        Assert.True(file.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(file.IsLoaded);
        // The order proves the replay: "a" and "b" come from the file, and "mine" is added after
        // them.
        Assert.Equal(["a", "b", "mine"], file.Value);
        Assert.Equal("a\nb\nmine", File.ReadAllText(path));
        Assert.Contains("is in use by another copy of the game", Assert.Single(_log.Lines));
    }

    [Fact]
    public void A_damaged_file_keeps_what_reads_and_is_kept_aside_once_per_content_and_at_most_three_times()
    {
        string path = _temp.File("lines.txt");
        // A large damaged file that stays in place start after start adds one copy, not one per start.
        string large = "!" + new string('x', 1024 * 1023) + "\nkept";
        // The content is 1 + 1,047,552 + 5 = 1,047,558 bytes, just under 1 MiB, so it is big yet
        // still read, as the surviving "kept" shows.
        File.WriteAllText(path, large);
        // These starts load without changing anything, so the same damaged bytes are met three
        // times: one copy results, but each start logs its own line.
        for (int start = 0; start < 3; start++)
        {
            var file = Lines(path);
            file.Load();
            Assert.Equal(["kept"], file.Value);
        }
        Assert.Equal(large, File.ReadAllText(Assert.Single(DamagedCopies.CopiesOf(path))));
        Assert.Equal(3, _log.Lines.Count);
        Assert.All(_log.Lines, l => Assert.Contains("kept as lines.txt.damaged-", l));

        // Five new contents follow the large one, making six in all. With room for three copies
        // the oldest give way, which leaves damage 2, 3 and 4 in that order.
        for (int damage = 0; damage < 5; damage++)
        {
            File.WriteAllText(path, "!damage " + damage + "\ngood");
            Lines(path).Load();
        }
        var copies = DamagedCopies.CopiesOf(path);
        Assert.Equal(DamagedCopies.MaxCopies, copies.Count);
        Assert.Equal(["!damage 2\ngood", "!damage 3\ngood", "!damage 4\ngood"], copies.Select(File.ReadAllText));
    }

    [Fact]
    public void A_file_too_large_to_be_ours_is_moved_aside_not_read()
    {
        string path = _temp.File("lines.txt");
        File.WriteAllBytes(path, new byte[2 * 1024 * 1024]);
        var file = Lines(path);
        file.Load();
        file.Update(l => l.Add("new"));

        // The contents were not read, so the value starts out empty and the file holds just the
        // new line.
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(2 * 1024 * 1024, new FileInfo(Assert.Single(DamagedCopies.CopiesOf(path))).Length);
    }

    [Fact]
    public void A_copy_that_wrote_last_does_not_read_the_file_again_but_reads_another_copys_write()
    {
        string path = _temp.File("lines.txt");
        var codec = new LinesCodec();
        var mine = Lines(path, codec);
        mine.Load();
        for (int i = 0; i < 10; i++) mine.Update(l => l.Add("m" + i));
        // The file did not exist at the load, and after that each update recognises the file as
        // this copy's own last write, so nothing is decoded.
        Assert.Equal(0, codec.Decodes);

        var other = Lines(path);
        other.Load();
        other.Update(l => l.Add("other"));
        mine.Update(l => l.Add("last"));

        // The write by the other copy forces one decode before "last" is added: 10 + 1 + 1 = 12
        // lines. The other copy has a codec of its own, so its reads are not counted here.
        Assert.Equal(1, codec.Decodes);
        Assert.Equal(12, File.ReadAllText(path).Split('\n').Length);
        Assert.EndsWith("other\nlast", File.ReadAllText(path));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_said_once_when_read_and_once_when_it_cannot_be_written()
    {
        string path = _temp.File("lines.txt");
        Directory.CreateDirectory(path);
        var file = Lines(path);

        // Load still reports success, since a folder is not a busy file that waiting could free;
        // the value is simply empty.
        Assert.True(file.Load());
        for (int i = 0; i < 3; i++)
        {
            file.Update(l => l.Add("change"));
            Assert.False(file.Flush(TimeSpan.FromSeconds(1)));
        }

        // Three failed saves add one line between them, after the one from the load.
        Assert.Equal(2, _log.Lines.Count);
        Assert.StartsWith($"ERROR: The lines file {path} is damaged ({path} is a folder); ", _log.Lines[0]);
        Assert.StartsWith($"ERROR: Could not save lines to {path}: ", _log.Lines[1]);
        Assert.True(Directory.Exists(path));
    }

    public static TheoryData<string> PlantedLocks => new() { "dangling link", "link to a file", "folder" };

    [Theory]
    [MemberData(nameof(PlantedLocks))]
    public void A_lock_file_that_is_not_the_games_own_is_refused_with_one_line_and_a_lock_it_can_trust_is_used(string planted)
    {
        // The obstacle has to sit at the lock's name before the first store is opened.
        string lockPath = FileLock.LockPathFor(PrefsPath);
        string outside = Path.Combine(Path.GetTempPath(), "spadework-outside-" + Guid.NewGuid().ToString("N"));
        switch (planted)
        {
            case "dangling link": File.CreateSymbolicLink(lockPath, outside); break;
            case "link to a file": File.WriteAllText(outside, "theirs"); File.CreateSymbolicLink(lockPath, outside); break;
            default: Directory.CreateDirectory(lockPath); break;
        }
        try
        {
            var first = new PreferenceStore(PrefsPath, _log);
            var second = new PreferenceStore(PrefsPath, _log);
            // The stores take turns, 20 rounds of two additions, so 40 is reached just when both
            // settle on the same replacement lock and no addition is lost.
            for (int i = 0; i < 20; i++)
            {
                first.Update("n", v => (v ?? 0) + 1);
                second.Update("n", v => (v ?? 0) + 1);
            }
            Assert.True(first.Flush(TimeSpan.FromSeconds(5)) && second.Flush(TimeSpan.FromSeconds(5)));

            // The reader gets a log of its own, so that a line about the lock from it cannot
            // disturb the count of two below.
            Assert.Equal(40, new PreferenceStore(PrefsPath, new CapturingLog()).GetInt("n"));
            // For the dangling link the target must still be missing: opening the lock through the
            // link could have created it.
            Assert.Equal(planted == "link to a file", File.Exists(outside));
            if (File.Exists(outside)) Assert.Equal("theirs", File.ReadAllText(outside));
            Assert.All(_log.Lines, l => Assert.Contains($"Lock file {lockPath} is", l));
            Assert.Equal(2, _log.Lines.Count); // one line for each copy
            Assert.True(File.Exists(lockPath + ".1"));
        }
        finally
        {
            // The target lies outside the temporary folder, so Dispose does not remove it;
            // File.Delete accepts a file that is not there.
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_held_lock_keeps_other_copies_out_while_this_copys_writes_go_ahead()
    {
        string path = _temp.File("lines.txt");
        var mine = Lines(path);
        mine.Load();
        var other = Lines(path);
        other.Load();
        using (var hold = mine.HoldLock(TimeSpan.FromSeconds(1)))
        {
            Assert.NotNull(hold);
            Assert.Null(other.HoldLock(TimeSpan.FromMilliseconds(100)));
            // The holder writes straight through its own lock, while the change of the other copy
            // stays pending in memory.
            mine.Update(l => l.Add("mine"));
            other.Update(l => l.Add("other"));
            Assert.Equal("mine", File.ReadAllText(path));
        }
        // With the lock free, the pending change is run on what the file holds by now, so "other"
        // lands after "mine" instead of replacing it.
        Assert.True(other.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal("mine\nother", File.ReadAllText(path));
    }
}
