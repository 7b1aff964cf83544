/*
 * Checks the search for a usable system font against small folder trees built on disk. Each test
 * places files under its own temporary root, passes chosen folders to Find or FindBold, and
 * compares the returned path, or null. The last test instead looks at the default folders of the
 * system it runs on.
 */
using Spadework.Desktop.Text;

namespace Spadework.Desktop.Tests.Text;

public sealed class SystemFontFinderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives every test an empty
    /// tree that Dispose removes afterwards.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "spadework-fonts-" + Guid.NewGuid().ToString("N"));

    public SystemFontFinderTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Writes just four bytes, so the finder has to choose by file name and not by reading a
    /// complete font.
    /// </summary>
    private string Place(string relativePath)
    {
        string path = Path.Combine(_root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }

    [Fact]
    public void FindsTheRegularAndBoldFacesInNestedFolders()
    {
        string regular = Place(Path.Combine("usr", "truetype", "dejavu", "DejaVuSans.ttf"));
        string bold = Place(Path.Combine("usr", "truetype", "dejavu", "DejaVuSans-Bold.ttf"));
        // A decoy: its name begins like the regular face, yet neither search may return it.
        Place(Path.Combine("usr", "truetype", "dejavu", "DejaVuSansMono.ttf"));

        Assert.Equal(regular, SystemFontFinder.Find([Path.Combine(_root, "usr")]));
        Assert.Equal(bold, SystemFontFinder.FindBold([Path.Combine(_root, "usr")]));
    }

    [Fact]
    public void PrefersDejaVuOverNotoOverLiberationWhateverTheFolderOrder()
    {
        string liberation = Place(Path.Combine("a", "liberation", "LiberationSans-Regular.ttf"));
        string noto = Place(Path.Combine("b", "noto", "NotoSans-Regular.ttf"));
        string[] roots = [Path.Combine(_root, "a"), Path.Combine(_root, "b")];

        // The Liberation face lies in the first root and still loses, so the preferred face
        // outranks the folder order.
        Assert.Equal(noto, SystemFontFinder.Find(roots));
        string dejavu = Place(Path.Combine("a", "DejaVuSans.ttf"));
        Assert.Equal(dejavu, SystemFontFinder.Find(roots));
        // Removing the better faces and searching again also shows that an earlier answer is not
        // kept.
        File.Delete(noto);
        File.Delete(dejavu);
        Assert.Equal(liberation, SystemFontFinder.Find(roots));
    }

    [Fact]
    public void EarlierRootWinsForTheSameFaceAndNamesMatchWithoutCase()
    {
        // The file in the later root has the plain lower-case name, so a search that minded case
        // would return the wrong one.
        Place(Path.Combine("later", "arial.ttf"));
        string first = Place(Path.Combine("first", "ARIAL.TTF"));

        Assert.Equal(first, SystemFontFinder.Find([Path.Combine(_root, "first"), Path.Combine(_root, "later")]));
    }

    [Fact]
    public void ReturnsNullWhenNothingSuitableIsThere()
    {
        // One file has an unknown name, the other a known name with an unsuitable extension.
        Place(Path.Combine("fonts", "SomethingElse.ttf"));
        Place(Path.Combine("fonts", "DejaVuSans.pfb"));
        Place(Path.Combine("a", "b", "c", "d", "e", "f", "DejaVuSans.ttf")); // deeper than the search goes

        // The folder "missing" is never created: a root that does not exist is passed over instead
        // of raising an error.
        Assert.Null(SystemFontFinder.Find([Path.Combine(_root, "fonts"), Path.Combine(_root, "a"), Path.Combine(_root, "missing")]));
        Assert.Null(SystemFontFinder.FindBold([Path.Combine(_root, "fonts")]));
        Assert.Null(SystemFontFinder.Find([]));
    }

    [Fact]
    public void DefaultRootsAreTheUsualFontFolders()
    {
        var roots = SystemFontFinder.DefaultRoots();
        // Each system checks its own folder only; the rule that roots are absolute paths holds on
        // all of them.
        if (OperatingSystem.IsLinux()) Assert.Contains("/usr/share/fonts", roots);
        if (OperatingSystem.IsMacOS()) Assert.Contains("/Library/Fonts", roots);
        if (OperatingSystem.IsWindows()) Assert.Contains(roots, r => r.EndsWith("Fonts", StringComparison.OrdinalIgnoreCase));
        Assert.All(roots, r => Assert.True(Path.IsPathRooted(r)));
    }
}
