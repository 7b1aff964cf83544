/*
 * Follows a whole run on a data folder that is mounted read-only. The test fills the folder with
 * preferences and a history while it can still be written, remounts it, and opens both files
 * through one shared WriteBatch. It then loads, takes the lock, makes changes and ends the run.
 * Reads must be quick and complete, changes must live on in memory, and the log must hold a single
 * line for both files.
 */
using System.Collections.Immutable;
using System.Text;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;
using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Storage;

/// <summary>A data folder on a file system remounted read-only: a lock cannot be opened for writing, and that is nobody's lock.</summary>
public sealed class ReadOnlyFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private sealed class LinesCodec : IDataCodec<ImmutableList<string>>
    {
        public ImmutableList<string> Empty => ImmutableList<string>.Empty;

        public ImmutableList<string> Decode(ReadOnlySpan<byte> bytes, out string? damage)
        {
            // This codec accepts any text, so a log line in the test cannot come from damaged
            // contents.
            damage = null;
            return Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToImmutableList();
        }

        public byte[] Encode(ImmutableList<string> value) => Encoding.UTF8.GetBytes(string.Join("\n", value));
    }

    [ReadOnlyFact]
    public void Everything_is_read_at_once_a_whole_run_holds_its_file_and_one_line_says_nothing_will_be_saved()
    {
        // A folder played in before: the files and their lock files.
        var before = new PreferenceStore(_temp.File(PreferenceStore.DefaultFileName), new CapturingLog());
        before.SetInt("prefs_totalGames", 400);
        var history = new DataFile<ImmutableList<string>>(_temp.File("history.txt"), new LinesCodec(), new CapturingLog(), "game history");
        history.Update(l => l.AddRange(Enumerable.Range(1, 400).Select(n => "game " + n)));
        // The lock file has to exist before the remount, so that the later run finds it but cannot
        // open it for writing.
        Assert.True(File.Exists(FileLock.LockPathFor(_temp.File("history.txt"))));

        // Everything has to be written before this point; from here on the files are reached
        // through the mount's own path.
        using var readOnly = ReadOnlyMount.Of(_temp.Path);
        var log = new CapturingLog();
        var batch = new WriteBatch();
        // The clock starts before both files are opened, so a wait in either one counts against
        // the limit.
        var started = DateTime.UtcNow;
        var prefs = new PreferenceStore(Path.Combine(readOnly.Path, PreferenceStore.DefaultFileName), log, batch);
        var games = new DataFile<ImmutableList<string>>(Path.Combine(readOnly.Path, "history.txt"), new LinesCodec(), log, "game history",
            new DataFileOptions { Batch = batch });

        Assert.True(games.Load());
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1.5), "a read waited for a lock nobody holds");
        Assert.Equal(400, prefs.GetInt("prefs_totalGames"));
        Assert.Equal(400, games.Value.Count);
        // The kept game holds its file for the whole run: on a read-only folder that is no other copy's to take.
        using (var hold = games.HoldLock(TimeSpan.FromMilliseconds(200))) Assert.NotNull(hold);

        // Five more on top of 400 give the 405 expected below, although none of them reaches the
        // disk.
        for (int n = 0; n < 5; n++)
        {
            prefs.Update("prefs_totalGames", v => (v ?? 0) + 1);
            games.Update(l => l.Add("another"));
            batch.Commit();
        }
        batch.MarkRunEnding();
        // False means that changes are still unsaved when the flush returns.
        Assert.False(batch.Flush(TimeSpan.FromSeconds(1)));

        Assert.Equal(405, prefs.GetInt("prefs_totalGames"));
        Assert.Equal($"ERROR: The data folder {readOnly.Path} is read-only: what is stored there is read, and nothing will be saved", Assert.Single(log.Lines));
        // One entry for each file, not for each of the ten changes.
        Assert.Equal(2, batch.Unsaved.Count);
        Assert.All(batch.Unsaved, u => Assert.EndsWith("(the data folder is read-only)", u));
    }
}
