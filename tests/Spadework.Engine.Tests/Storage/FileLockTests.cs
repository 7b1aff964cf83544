/*
 * Checks that only a regular file, or no file, is accepted as a lock, and that preference writes
 * still succeed when the lock file is swapped or the whole data folder vanishes. Plant puts each
 * kind of wrong entry at the lock's path, and _outside is the target for its links. The tests that
 * need FIFOs and sockets return early on systems other than Linux and pass there without checking
 * anything.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;
using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Storage;

public sealed class FileLockTests : IDisposable
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// The random name keeps parallel runs apart. It lies outside _temp, so Dispose has to delete
    /// it separately; deleting a missing file does nothing.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "spadework-outside-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _temp.Dispose();
        File.Delete(_outside);
    }

    /// <summary>
    /// The second value is the reason Untrusted returns, with null for a path that may be used. A
    /// missing file is fine because the lock can still be created there.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "missing", null },
        { "regular file", null },
        { "dangling link", "a symbolic link" },
        { "link to a file", "a symbolic link" },
        { "link to a folder", "a symbolic link" },
        { "folder", "a folder" },
        { "fifo", "not a regular file" },
        { "socket", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Only_a_regular_file_or_nothing_is_trusted_as_a_lock(string kind, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = _temp.File("preferences.json.lock");
        // Plant returns null for all kinds but the socket, and a using accepts null.
        using var socket = Plant(kind, path);

        Assert.Equal(expected, FileLock.Untrusted(path));
    }

    [Theory]
    [InlineData("link to a file")]
    [InlineData("dangling link")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task A_lock_file_swapped_after_the_first_write_is_never_opened_and_the_writes_still_land(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = _temp.File("preferences.json");
        var log = new CapturingLog();
        var store = new PreferenceStore(path, log);
        // The first write goes through a good lock, so the swap below is noticed only if the path
        // is checked again on later writes.
        store.SetInt("n", 1);
        Assert.True(File.Exists(path + FileLock.Suffix));

        File.Delete(path + FileLock.Suffix);
        using var socket = Plant(kind, path + FileLock.Suffix);
        // A write that opened a FIFO could wait for ever: it must come back.
        var writes = Task.Run(() =>
        {
            store.SetInt("n", 2);
            return store.Flush(TimeSpan.FromSeconds(5));
        });
        // A hung write makes the test fail after ten seconds instead of blocking the run.
        Assert.True(await Task.WhenAny(writes, Task.Delay(TimeSpan.FromSeconds(10))) == writes, "the write did not come back");
        // Awaiting the finished task also brings out an exception thrown by the write.
        Assert.True(await writes);

        Assert.Equal(2, new PreferenceStore(path, new CapturingLog()).GetInt("n"));
        // Following the dangling link would have created its target.
        Assert.Equal(kind == "link to a file", File.Exists(_outside));
        if (File.Exists(_outside)) Assert.Equal("theirs", File.ReadAllText(_outside));
        // A planted folder is left in place and not deleted to make room for a lock.
        Assert.Equal(kind == "folder", Directory.Exists(path + FileLock.Suffix));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_data_folder_deleted_while_the_game_runs_is_made_again_by_the_next_write()
    {
        string folder = Path.Combine(_temp.Path, "data");
        string path = Path.Combine(folder, "preferences.json");
        var log = new CapturingLog();
        var store = new PreferenceStore(path, log);
        store.SetInt("n", 1);
        // Takes the preferences and their lock file away together, so the next write has to create
        // the folder, the lock and the file again.
        Directory.Delete(folder, recursive: true);

        store.SetInt("n", 2);

        Assert.Equal("{\"n\":2}", File.ReadAllText(path));
        Assert.True(File.Exists(path + FileLock.Suffix));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Returns the socket so that the caller can keep it open during the check and dispose it
    /// afterwards; the other kinds hold nothing open. An unlisted kind such as "missing" plants
    /// nothing.
    /// </summary>
    private Socket? Plant(string kind, string path)
    {
        switch (kind)
        {
            case "regular file": File.WriteAllText(path, "1\n"); break;
            case "dangling link": File.CreateSymbolicLink(path, _outside); break;
            case "link to a file": File.WriteAllText(_outside, "theirs"); File.CreateSymbolicLink(path, _outside); break;
            case "link to a folder": File.CreateSymbolicLink(path, _temp.Path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                // The FIFO comes from the mkfifo program, so a missing program or a failing exit
                // code fails the test here and not later with a misleading result.
                using (var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                    Assert.True(process.WaitForExit(10_000) && process.ExitCode == 0, "mkfifo failed");
                break;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Binding creates the socket file. Linux allows only about 108 bytes for such a
                // path, so the temporary folder's path has to stay short.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
        }
        return null;
    }
}
