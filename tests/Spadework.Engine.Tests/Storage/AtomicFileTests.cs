/*
 * Checks AtomicFile by writing into a temporary folder and reading back both the content and the
 * list of files left there. xUnit makes a new instance for each test, so each one gets its own
 * folder, which Dispose removes.
 */
using System.Text;
using Spadework.Engine.Storage;
using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Writes_replace_the_whole_file_and_leave_no_temp_files()
    {
        string path = _temp.File("cache.json");
        AtomicFile.WriteAllText(path, new string('x', 10_000));
        // Overwriting in place without truncating would leave 9,995 of the old characters behind
        // "short".
        AtomicFile.WriteAllText(path, "short");

        Assert.Equal("short", File.ReadAllText(path));
        Assert.Equal(new[] { "cache.json" }, _temp.FileNames());
    }

    [Fact]
    public void Text_is_utf8_without_a_byte_order_mark()
    {
        string path = _temp.File("name.txt");
        AtomicFile.WriteAllText(path, "Pik \u2660 As");

        // Compares raw bytes because File.ReadAllText would swallow a byte order mark.
        Assert.Equal(Encoding.UTF8.GetBytes("Pik \u2660 As"), File.ReadAllBytes(path));
    }

    [Fact]
    public void Missing_folders_are_created()
    {
        string path = Path.Combine(_temp.Path, "a", "b", "icon.png");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_failed_rename_throws_and_cleans_up_its_temp_file()
    {
        // A folder where the file should go makes the final rename fail.
        string path = _temp.File("taken");
        Directory.CreateDirectory(path);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [1]));
        // FileNames lists files and not folders, so the blocking folder does not show up here and
        // is checked on its own.
        Assert.Empty(_temp.FileNames());
        Assert.True(Directory.Exists(path));
    }
}
