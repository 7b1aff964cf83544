/*
 * Runs the window file against a real temporary folder, which Dispose removes after each test. One
 * test follows a failing path from load to the flush at exit, with messages passing through a
 * HeldLog into the later log; the other loads a file written byte by byte. Both judge the outcome
 * by the exact log lines as well as by results.
 */
using System.Text;
using Spadework.Desktop.Platform;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;
using Spadework.TestSupport;

namespace Spadework.Desktop.Tests.Platform;

/// <summary>window.json as the desktop program uses it: read before the engine's log exists, written when a move ends and at exit.</summary>
public sealed class WindowFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_folder_named_window_json_is_said_at_start_and_the_save_that_fails_at_exit_reaches_the_log()
    {
        string path = _temp.File(WindowPlacement.FileName);
        // A folder in the file's place makes both the load and the later save fail.
        Directory.CreateDirectory(path);
        var held = new HeldLog();
        var writes = new WriteBatch();
        var file = WindowPlacement.OpenFile(new DataFolder(_temp.Path), held, writes);
        file.Load();
        // The engine's log comes later, and takes the start-up's lines as notes.
        var log = new CapturingLog();
        // The file still knows only the held log, so the save error below reaches this one through
        // it. As a note, the load's line carries no ERROR prefix.
        held.HandTo(log, asNotes: true);

        file.Update(_ => new StoredWindow(new WindowPlacement(1000, 700, 10, 20, false)));
        writes.MarkRunEnding();
        Assert.False(writes.Flush(TimeSpan.FromSeconds(1)));

        Assert.Equal(2, log.Lines.Count);
        Assert.Equal($"Window state in window.json ignored: it {path} is a folder; the file is kept as nothing (it is left where it is)", log.Lines[0]);
        Assert.StartsWith($"ERROR: Could not save window state to {path}: ", log.Lines[1]);
    }

    [Fact]
    public void A_window_file_with_a_byte_order_mark_reads_whole()
    {
        // The JSON leaves out full screen, which is expected to read as false.
        File.WriteAllBytes(_temp.File(WindowPlacement.FileName), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"width\":1000,\"height\":700,\"x\":5,\"y\":6}")]);
        var log = new CapturingLog();
        var file = WindowPlacement.OpenFile(new DataFolder(_temp.Path), log);

        file.Load();

        Assert.Equal(new WindowPlacement(1000, 700, 5, 6, false), file.Value.Placement);
        Assert.Empty(log.Lines);
    }
}
