/*
 * Checks how DataFolder, PreferenceStore and GameEngine treat files in the data folder that are
 * not plain files of their own. The tests plant pipes, devices, sockets, links, oversized files or
 * old temporaries, call the public read, write or cleanup method, and look at the result and at
 * what is left on disk. Make builds the special files and Touch the dated ones. Tests that rely on
 * Unix features return early on other systems, where they count as passed.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Platform;
using Spadework.Engine.Storage;
using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Storage;

/// <summary>What the data folder's reads and writes do with files that are not what they should be.</summary>
public sealed class FileSafetyTests : IDisposable
{
    /// <summary>
    /// Far longer than a refusal takes; it turns a read that would block without end into a failed
    /// test.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Make switches on these names; "too large" is handled by its default case.
    /// </summary>
    public static TheoryData<string> NotRegularFiles => new() { "fifo", "link to /dev/zero", "character device", "socket", "folder", "too large" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task Reading_a_file_that_is_not_a_bounded_regular_file_is_refused_at_once(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = _temp.File("velmoragames.json");
        // The socket has to stay open during the read; for the other kinds Make returns null,
        // which using accepts.
        using var socket = Make(kind, path);
        var folder = new DataFolder(_temp.Path);

        // A read that blocked or ran on would never come back: it must answer within the bound.
        var read = Task.Run(() => folder.ReadAllText("velmoragames.json", maxBytes: 1024));
        // WhenAny does not throw when the read fails, so a hang and a refusal can be told apart
        // before the error is examined.
        var finished = await Task.WhenAny(read, Task.Delay(Bound));
        Assert.True(finished == read, $"reading a {kind} did not come back");
        // The task wraps its failure in an AggregateException; GetBaseException digs out the error
        // that ReadAllText threw.
        var error = Assert.IsAssignableFrom<IOException>(read.Exception!.GetBaseException());
        Assert.Contains(path, error.Message);
        // A refusal leaves the file where it is. The folder kind is left out of this check.
        Assert.True(kind == "folder" || folder.Exists("velmoragames.json"), "it still exists");
    }

    /// <summary>
    /// The first value says where the link's target lies. The "inside" row shows that a link to a
    /// neighbour in the same folder is refused as well.
    /// </summary>
    public static TheoryData<string, string> PlantedLinks => new()
    {
        // A root-only file's lines: not JSON, so read it would be kept aside as damaged, for anyone to read.
        { "outside", "root:$y$j9T$secret:19000:0:99999:7:::\n" },
        // Valid preferences elsewhere: read, they would pass for this folder's.
        { "outside", "{\"prefs_totalGames\":999}" },
        { "inside", "{\"prefs_totalGames\":999}" },
    };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void A_link_planted_as_a_data_file_is_never_followed_read_or_kept_aside_and_what_it_points_at_stays_as_it_was(string where, string content)
    {
        if (OperatingSystem.IsWindows()) return;
        using var outside = new TempFolder();
        string target = where == "inside" ? _temp.File("mine.json") : outside.File("shadow");
        File.WriteAllText(target, content);
        string path = _temp.File(PreferenceStore.DefaultFileName);
        File.CreateSymbolicLink(path, target);
        // A second link to the same target, because the save below replaces the first one and the
        // open by NativeFiles still needs a link to refuse.
        File.CreateSymbolicLink(_temp.File("planted"), target);
        var log = new CapturingLog();

        var store = new PreferenceStore(path, log);
        // The target of two rows holds this key with 999, so finding it here would mean the link
        // was followed.
        Assert.False(store.HasKey("prefs_totalGames"));
        store.SetInt("prefs_winGames", 1);

        Assert.Empty(DamagedCopies.CopiesOf(path));
        // Searches every name in the folder, in case a copy was filed under a name that CopiesOf
        // does not look for.
        Assert.DoesNotContain(_temp.FileNames(), n => n.Contains(DamagedCopies.Infix, StringComparison.Ordinal));
        var line = Assert.Single(log.Lines);
        Assert.Contains($"{path} is a symbolic link, not a regular file", line);
        Assert.Equal(content, File.ReadAllText(target));
        // A link swapped in after the look at the name is refused by the open itself.
        Assert.Throws<UnreadableFileException>(() => NativeFiles.OpenForReadingWithoutLinks(_temp.File("planted")));
        // The write replaced the link with a file of the game's own; the target was never opened for it.
        Assert.Null(new FileInfo(path).LinkTarget);
        // Just the new key is there: nothing from the target was merged into the file.
        Assert.Equal("{\"prefs_winGames\":1}", File.ReadAllText(path));
    }

    [Fact]
    public void Every_data_file_and_every_damaged_copy_is_written_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = new DataFolder(_temp.Path);
        string prefs = _temp.File(PreferenceStore.DefaultFileName);
        // An older build's file, readable by all, and damaged.
        File.WriteAllText(prefs, "{\"prefs_totalGames\":4,\"prefs_winGames\":");
        // The bits are 0644: the owner reads and writes, group and others read. Neither the
        // rewritten file nor the copy may take this over.
        File.SetUnixFileMode(prefs, (UnixFileMode)0b110_100_100);

        var store = new PreferenceStore(prefs, new CapturingLog());
        // Loading the cut-off JSON has made the damaged copy; this save then replaces the file
        // itself, so both ways of writing are covered.
        store.SetInt("prefs_winGames", 1);
        folder.WriteAllText("velmoragames.json", "{}");

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(prefs));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(Assert.Single(DamagedCopies.CopiesOf(prefs))));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(_temp.File("velmoragames.json")));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(FileLock.LockPathFor(prefs)));
    }

    [Fact]
    public void A_name_of_250_bytes_can_be_written_because_the_temporary_name_is_short()
    {
        // 246 + 4 = 250 bytes, close to the 255 that common Linux file systems allow, so a
        // temporary name that added more than five bytes to it would fail.
        string name = new string('a', 246) + ".png";
        var folder = new DataFolder(_temp.Path);

        folder.WriteAllBytes(name, [1, 2, 3]);

        Assert.Equal(new byte[] { 1, 2, 3 }, folder.ReadAllBytes(name));
        // The final name alone is left, so the temporary file is gone after the write.
        Assert.Equal(new[] { name }, _temp.FileNames());
    }

    [Fact]
    public void Stale_temporaries_go_at_start_while_fresh_ones_and_ones_a_running_copy_holds_stay()
    {
        var old = DateTime.UtcNow - TimeSpan.FromMinutes(30);
        // Three different name patterns that the cleanup has to recognise.
        string[] stale = [".abcdefghijkl.tmp", ".preferences.json.0123456789abcdef0123456789abcdef.tmp", ".write-probe-0a1b2c3d"];
        foreach (string name in stale) Touch(name, old);
        Touch(".mnopqrstuvwx.tmp", DateTime.UtcNow);
        // Old enough to go; what saves it is the open handle below.
        Touch(".heldheldheld.tmp", old);
        Touch("preferences.json", old);
        Touch("preferences.json.lock", old);
        // Old and ending in .tmp, but without the leading dot, so it is taken for someone else's
        // file and stays.
        Touch("notes.tmp", old);

        int removed;
        // The cleanup must run while this stream is open, since FileShare.None is how it can
        // notice that the file is in use.
        using (new FileStream(_temp.File(".heldheldheld.tmp"), FileMode.Open, FileAccess.Write, FileShare.None))
            removed = new DataFolder(_temp.Path).RemoveStaleTemporaries();

        Assert.Equal(stale.Length, removed);
        Assert.Equal(new[] { ".heldheldheld.tmp", ".mnopqrstuvwx.tmp", "notes.tmp", "preferences.json", "preferences.json.lock" }, _temp.FileNames());
    }

    [Fact]
    public void Starting_an_engine_removes_the_stale_temporaries_of_its_data_folder()
    {
        Touch(".abcdefghijkl.tmp", DateTime.UtcNow - TimeSpan.FromHours(1));

        // Constructing the engine is enough to trigger the cleanup; nothing else is called on it.
        _ = new GameEngine(new EngineOptions { Platform = new PlatformSettings(_temp.Path, 1, false) });

        Assert.Empty(_temp.FileNames());
    }

    private void Touch(string name, DateTime writeTimeUtc)
    {
        File.WriteAllText(_temp.File(name), "x");
        // The time is set after the content, because writing the content would reset it to now.
        File.SetLastWriteTimeUtc(_temp.File(name), writeTimeUtc);
    }

    /// <summary>
    /// Returns an object just for "socket", and the caller must dispose it; the other kinds exist
    /// on disk alone and give null.
    /// </summary>
    private static Socket? Make(string kind, string path)
    {
        switch (kind)
        {
            // Opening a pipe for reading normally blocks until a writer appears, and here none
            // does.
            case "fifo":
                Run("mkfifo", path);
                return null;
            case "link to /dev/zero":
                // This device has no end, so a read that merely looped to the end of the file
                // would run on for ever.
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "character device":
                // This one ends at once, so without a check of the file type it would pass for an
                // empty file.
                File.CreateSymbolicLink(path, "/dev/null");
                return null;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Binding is what creates the socket's entry in the folder.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            case "folder":
                Directory.CreateDirectory(path);
                return null;
            default:
                // Twice the 1024 bytes that the test allows.
                File.WriteAllBytes(path, new byte[2048]);
                return null;
        }
    }

    private static void Run(string program, string argument)
    {
        using var process = Process.Start(new ProcessStartInfo(program, [argument]) { UseShellExecute = false })!;
        // The order matters: ExitCode throws while the process is still running, so it is read
        // once WaitForExit has returned true.
        Assert.True(process.WaitForExit(10_000) && process.ExitCode == 0, program + " failed");
    }
}
