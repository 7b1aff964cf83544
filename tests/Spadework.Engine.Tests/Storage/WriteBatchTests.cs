/*
 * Tests WriteBatch, which gathers the changes of several DataFiles and has a worker write them
 * away from the calling thread. Update changes the value in memory at once, Commit hands the
 * changes over without waiting, and Flush waits for the writes and tells whether they succeeded.
 * The tests cover two batches competing for one file, a disk that cannot be reached, a change that
 * cannot be encoded and a file that is locked but unchanged. Contents on disk are compared after a
 * flush, since before it the worker may still be busy.
 */
using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Text;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;
using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Storage;

public sealed class WriteBatchTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly CapturingLog _log = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>Lines of text; notes the thread of every encoding.</summary>
    private sealed class LinesCodec : IDataCodec<ImmutableList<string>>
    {
        /// <summary>
        /// Two batches share one codec in the first test and may encode at the same moment, so the
        /// collection has to be thread-safe.
        /// </summary>
        public readonly ConcurrentBag<int> EncodingThreads = new();

        public ImmutableList<string> Empty => ImmutableList<string>.Empty;

        public ImmutableList<string> Decode(ReadOnlySpan<byte> bytes, out string? damage)
        {
            damage = null;
            return Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToImmutableList();
        }

        public byte[] Encode(ImmutableList<string> value)
        {
            // Noted before the encoding, so that each attempt to write leaves its thread here.
            EncodingThreads.Add(Environment.CurrentManagedThreadId);
            return Encoding.UTF8.GetBytes(string.Join("\n", value));
        }
    }

    [Fact]
    public void Two_copies_that_commit_without_waiting_write_off_the_committing_thread_and_both_land_in_order()
    {
        string path = _temp.File("lines.txt");
        var codec = new LinesCodec();
        var (batchA, batchB) = (new WriteBatch(), new WriteBatch());
        var a = new DataFile<ImmutableList<string>>(path, codec, _log, "lines", new DataFileOptions { Batch = batchA });
        var b = new DataFile<ImmutableList<string>>(path, codec, _log, "lines", new DataFileOptions { Batch = batchB });
        a.Load();
        b.Load();

        for (int i = 0; i < 30; i++)
        {
            // A change runs again later, on the worker: it keeps its own values.
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            a.Update(l => l.Add("a" + n));
            // Two changes in one frame: one write.
            b.Update(l => l.Add("b" + n));
            b.Update(l => l.Add("c" + n));
            // Both copies commit in each round, so their workers compete for the same file lock
            // throughout the loop.
            batchA.Commit();
            batchB.Commit();
        }
        // Each copy's view has its changes at once.
        Assert.Equal(30, a.Value.Count);
        Assert.Equal(60, b.Value.Count);

        // Until both flushes have returned, lines of either copy may still be missing from the
        // file.
        Assert.True(batchA.Flush(TimeSpan.FromSeconds(10)));
        Assert.True(batchB.Flush(TimeSpan.FromSeconds(10)));
        Assert.False(a.HasPending || b.HasPending);
        var onDisk = File.ReadAllText(path).Split('\n');
        // 30 lines from the first copy and 2 × 30 from the second; a smaller number would mean
        // that one copy had overwritten the other.
        Assert.Equal(90, onDisk.Length);
        // How the two copies interleave depends on timing, so the order is checked for each copy
        // separately.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "a" + i), onDisk.Where(l => l.StartsWith('a')));
        Assert.Equal(Enumerable.Range(0, 30).SelectMany(i => new[] { "b" + i, "c" + i }), onDisk.Where(l => !l.StartsWith('a')));
        // The test itself runs on the committing thread, so finding its id here would mean that a
        // commit or a flush had encoded on the spot.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, codec.EncodingThreads);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_worker_that_cannot_reach_the_disk_logs_why_keeps_the_change_and_the_flush_says_so()
    {
        // A file where the folder should be: the folder can never be created.
        File.WriteAllText(_temp.File("blocker"), "");
        string path = Path.Combine(_temp.Path, "blocker", PreferenceStore.DefaultFileName);
        var batch = new WriteBatch();
        var store = new PreferenceStore(path, _log, batch);

        store.SetInt("prefs_totalGames", 1);
        batch.Commit();

        Assert.False(batch.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(1, store.GetInt("prefs_totalGames"));
        // The failed change stays queued and is not dropped, so a later try could still save it.
        Assert.True(store.File.HasPending);
        Assert.NotEmpty(_log.Lines);
        // The number of tries is left open; each of them must give the reason in the same form.
        Assert.All(_log.Lines, l => Assert.StartsWith($"ERROR: Could not save preferences to {path}: ", l));
    }

    /// <summary>Lines of text, whose encoder cannot write a line "bad" (a fault of the game's, not of the disk).</summary>
    private sealed class FaultyCodec : IDataCodec<ImmutableList<string>>
    {
        public ImmutableList<string> Empty => ImmutableList<string>.Empty;

        public ImmutableList<string> Decode(ReadOnlySpan<byte> bytes, out string? damage)
        {
            damage = null;
            return Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToImmutableList();
        }

        /// <summary>
        /// The whole list is refused as soon as it contains "bad", so the good changes can be saved
        /// once the bad one has been taken out.
        /// </summary>
        public byte[] Encode(ImmutableList<string> value) =>
            value.Contains("bad") ? throw new InvalidOperationException("no way to write \"bad\"") : Encoding.UTF8.GetBytes(string.Join("\n", value));
    }

    [Fact]
    public void A_change_the_codec_cannot_write_is_set_aside_with_one_line_and_every_other_change_of_every_file_is_written()
    {
        var batch = new WriteBatch();
        string faultyPath = _temp.File("faulty.txt"), otherPath = _temp.File("other.txt");
        var faulty = new DataFile<ImmutableList<string>>(faultyPath, new FaultyCodec(), _log, "lines", new DataFileOptions { Batch = batch });
        var other = new DataFile<ImmutableList<string>>(otherPath, new LinesCodec(), _log, "lines", new DataFileOptions { Batch = batch });
        faulty.Load();
        other.Load();

        // One frame: the faulty change between two good ones; then a frame of its own for it, and later ones.
        faulty.Update(l => l.Add("first"));
        // Placed between two good changes to show that those before it and those after it are both
        // kept.
        faulty.Update(l => l.Add("bad"));
        faulty.Update(l => l.Add("second"));
        other.Update(l => l.Add("other"));
        batch.Commit();
        // Waits until the worker is done with the first frame, so that the next change is written
        // as a frame of its own.
        Assert.True(SpinWait.SpinUntil(() => !faulty.HasPending, TimeSpan.FromSeconds(10)), "the faulty file stayed busy");
        // Remove returns the list unchanged when "bad" is not in it, so the change works whether
        // or not the list it is given still has that line.
        faulty.Update(l => l.Remove("bad").Add("later"));
        batch.Commit();

        Assert.True(batch.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("first\nsecond\nlater", File.ReadAllText(faultyPath));
        Assert.Equal("other", File.ReadAllText(otherPath));
        var line = Assert.Single(_log.Lines);
        Assert.Equal($"ERROR: Could not save lines to {faultyPath}: a change failed (InvalidOperationException: no way to write \"bad\"); it is left out, and the other changes are saved", line);
        // A change that was left out no longer counts as unsaved, which is also why the flush
        // above returns true.
        Assert.Empty(batch.Unsaved);
    }

    [Fact]
    public void A_batch_flush_waits_only_for_files_that_wrote_through_it()
    {
        var batch = new WriteBatch();
        // Taken before the reader is built and kept until the block ends, so the lock is busy
        // during the whole flush.
        var held = FileLock.Acquire(FileLock.LockPathFor(_temp.File("busy.txt")), new LockRetry(1, TimeSpan.Zero));
        using (held)
        {
            // Never changed here, its lock taken by another copy: nothing for the flush to wait for.
            var reader = new DataFile<ImmutableList<string>>(_temp.File("busy.txt"), new LinesCodec(), _log, "lines",
                new DataFileOptions { Batch = batch, LoadWait = TimeSpan.Zero });
            var written = new DataFile<ImmutableList<string>>(_temp.File("lines.txt"), new LinesCodec(), _log, "lines", new DataFileOptions { Batch = batch });
            // There is no Commit here: the flush itself has to pick up the change and write it.
            written.Update(l => l.Add("one"));

            // If the flush also waited for the reader, it would have to wait for a lock that is
            // not released until later.
            Assert.True(batch.Flush(TimeSpan.FromSeconds(5)));
            Assert.Equal("one", File.ReadAllText(_temp.File("lines.txt")));
            Assert.False(reader.HasPending);
        }
    }
}
