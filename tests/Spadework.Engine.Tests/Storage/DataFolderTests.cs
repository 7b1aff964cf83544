/*
 * Checks that DataFolder turns only plain file names into paths and that reads, writes and the
 * writability probe stay within its folder. IsPlainFileName decides what is accepted, and
 * SafeFileName maps any other name to one that passes. Paths are built from the temporary folder
 * of each test, often with a subfolder that does not exist yet, to show when a folder gets
 * created.
 */
using Spadework.Engine.Storage;
using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void PathFor_is_the_folder_the_separator_and_the_name()
    {
        var folder = new DataFolder(_temp.Path);
        // Root drops the trailing separator; kept, it would be doubled in every path.
        var withTrailingSeparator = new DataFolder(_temp.Path + Path.DirectorySeparatorChar);

        string expected = _temp.Path + Path.DirectorySeparatorChar + "velmoragames.json";
        Assert.Equal(expected, folder.PathFor("velmoragames.json"));
        Assert.Equal(expected, withTrailingSeparator.PathFor("velmoragames.json"));
        Assert.Equal(_temp.Path, withTrailingSeparator.Root);
    }

    /// <summary>
    /// Covers empty and dot names, both kinds of slash, colons and control characters. The test has
    /// no platform condition, so backslashes and colons are refused on Linux as well.
    /// </summary>
    public static TheoryData<string> NotPlainNames => new()
    {
        "", "../x", "..", ".", "a/b", "a\\b", "/etc/passwd", "C:x", "C:", "x:stream",
        "\u0001", "name\n", "tab\tname", "del\u007F", "..\\..\\win.ini",
    };

    [Theory]
    [MemberData(nameof(NotPlainNames))]
    public void Names_that_are_not_plain_file_names_are_refused_by_every_access(string name)
    {
        var folder = new DataFolder(Path.Combine(_temp.Path, "data"));

        Assert.False(DataFolder.IsPlainFileName(name));
        Assert.Throws<ArgumentException>(() => folder.PathFor(name));
        Assert.Throws<ArgumentException>(() => folder.Exists(name));
        Assert.Throws<ArgumentException>(() => folder.ReadAllText(name));
        Assert.Throws<ArgumentException>(() => folder.WriteAllText(name, "x"));
        Assert.Throws<ArgumentException>(() => folder.WriteAllBytes(name, [1]));
        // The listing includes folders, so a refused write must not even have created "data".
        Assert.Empty(Directory.GetFileSystemEntries(_temp.Path, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Dots are fine inside a longer name: "a..b" and ".hidden" pass, while "." and ".." alone do
    /// not.
    /// </summary>
    [Theory]
    [InlineData("CardDuel")]
    [InlineData("Card-Duel_2")]
    [InlineData("CardDuel.png")]
    [InlineData(".hidden")]
    [InlineData("a..b")]
    [InlineData("Pik \u2660 As.png")]
    public void Safe_names_are_kept_unchanged(string name)
    {
        Assert.True(DataFolder.IsPlainFileName(name));
        Assert.Equal(name, DataFolder.SafeFileName(name));
    }

    /// <summary>
    /// In a refused name each separator, colon or control character becomes one underscore, and so
    /// does each pair of dots: "../x" gives "_" + "_" + "x", and ".../" gives "_" + "." + "_". An
    /// empty name becomes "_", so there is always a name to use.
    /// </summary>
    [Theory]
    [InlineData("", "_")]
    [InlineData(".", "_")]
    [InlineData("..", "_")]
    [InlineData("../x", "__x")]
    [InlineData("..\\..\\win.ini", "____win.ini")]
    [InlineData("a/b", "a_b")]
    [InlineData("C:x", "C_x")]
    [InlineData("\u0001", "_")]
    [InlineData("Card\nDuel", "Card_Duel")]
    [InlineData("/etc/../passwd.png", "_etc___passwd.png")]
    [InlineData(".../", "_._")]
    public void Hostile_names_are_mapped_into_plain_names_inside_the_folder(string name, string expected)
    {
        var folder = new DataFolder(_temp.Path);

        string safe = DataFolder.SafeFileName(name);

        Assert.Equal(expected, safe);
        // Mapping twice must change nothing, or a name that was mapped before storing would lead
        // to another file later.
        Assert.Equal(safe, DataFolder.SafeFileName(safe));
        // GetFullPath resolves any leftover "..", so this compares the real place and not just the
        // text.
        Assert.Equal(_temp.Path, Path.GetDirectoryName(Path.GetFullPath(folder.PathFor(safe))));
    }

    [Fact]
    public void Files_round_trip_and_a_missing_folder_is_created_on_write()
    {
        var folder = new DataFolder(Path.Combine(_temp.Path, "spadework"));
        // A missing folder reads as a missing file and does not throw.
        Assert.False(folder.Exists("velmoragames.json"));

        folder.WriteAllText("velmoragames.json", "{\"adVersion\":3}");
        folder.WriteAllBytes("CardDuel.png", [137, 80, 78, 71]);

        Assert.True(folder.Exists("velmoragames.json"));
        Assert.Equal("{\"adVersion\":3}", folder.ReadAllText("velmoragames.json"));
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, folder.ReadAllBytes("CardDuel.png"));
    }

    [Fact]
    public void IsWritable_probes_without_leaving_anything_and_is_false_when_the_folder_cannot_exist()
    {
        var writable = new DataFolder(Path.Combine(_temp.Path, "fresh"));
        File.WriteAllText(_temp.File("blocker"), "");
        // A path below a regular file can never become a folder, whatever rights the user running
        // the tests has.
        var impossible = new DataFolder(Path.Combine(_temp.Path, "blocker", "data"));

        Assert.True(writable.IsWritable());
        // The listing would throw for a missing folder, so the probe has created it and then
        // removed its own file.
        Assert.Empty(Directory.GetFileSystemEntries(writable.Root));
        Assert.False(impossible.IsWritable());
    }
}
