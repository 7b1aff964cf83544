using System.Text;
using CsCheck;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Spadework.Engine.Json;
using Spadework.Engine.Storage;
using Spadework.Promo;
using Spadework.TestSupport;
using Spadework.Tests.Promo;

namespace Spadework.Tests.Reliability;

/// <summary>
/// Generated promotion caches and catalogues through the real start-up chain: a damaged velmoragames.json in
/// the data folder and a damaged catalogue from the database. Each run says which way it went, writes only
/// plain files inside the data folder, and the ads step still runs after it.
/// </summary>
public sealed class BadCatalogueCacheTests
{
    // Only a guard against a case that hangs: under a loaded machine (the window tests beside it) a case's
    // continuations on the thread pool can take seconds to come, and that is no fault of the case.
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(30);
    private static readonly string[] Keys = ["adVersion", "velmoragames", "game_icon_url", "game_name", "game_playstore_url"];

    private static readonly string[] CacheOutcomes =
    [
        "Load from local", "Load from server, data version mismatch", "Load from server, local data not found",
        "Cache file velmoragames.json is unreadable, loading from the server: ",
    ];

    /// <summary>Every address gives a small image at once, so every game's icon is written to the cache.</summary>
    private sealed class AnyAddressLoader : IImageLoader
    {
        public void Load(string address, Action<Texture?> callback) => callback(ImageCodec.CreateSolid(2, 2, new Color(0f, 0.5f, 0f)));
    }

    /// <summary>Names a hostile catalogue might carry: separators, "..", drive letters, control characters, very long ones.</summary>
    private static readonly Gen<string?> Names = Gen.Frequency(
        // The game whose icon the cases put in the cache.
        (3, Gen.Const((string?)"Card Duel")),
        (4, Gen.OneOf(Gen.Const("Card Duel"), Gen.Const("../../escape"), Gen.Const(".."), Gen.Const("C:\\x"), Gen.Const("/abs"),
            Gen.Const("a\u0000b"), Gen.Const("line\nbreak"), Gen.Const(" "), Gen.Const(""), Gen.Const("\u00e9\u4e2d"), Gen.Const("."),
            Gen.Const("preferences.json"), Gen.Const("velmoragames.json"), Gen.Const("con"), Gen.Const("x.png"))
            .Array[1, 3].Select(parts => (string?)string.Concat(parts))),
        (2, Gen.String[0, 16].Select(s => (string?)s)),
        (1, Gen.Int[200, 300].Select(n => (string?)new string('n', n))),
        (1, Gen.Const((string?)null)));

    private static readonly Gen<VelmoraGame?> Games = Gen.Frequency(
        (8, Gen.Select(Names, Names, Names, (name, icon, page) => (VelmoraGame?)new VelmoraGame
        {
            game_name = name,
            game_icon_url = icon == null ? null : "https://icons.test/" + icon,
            game_playstore_url = page,
        })),
        (1, Gen.Const((VelmoraGame?)null)));

    private static readonly Gen<string> Catalogues = Gen.Select(Gen.Long[-2, 6], Games.List[0, 5], (version, games) =>
        CatalogueJson.ToJson(new VelmoraGames { adVersion = version, velmoragames = games! }));

    /// <summary>A catalogue as JSON text, whole or damaged, or something else that looks like JSON.</summary>
    private static readonly Gen<byte[]> CatalogueBytes = Gen.Frequency(
        (2, Catalogues.Select(Encoding.UTF8.GetBytes)),
        (3, Catalogues.SelectMany(text => BadInput.Damaged(Encoding.UTF8.GetBytes(text)))),
        (1, BadInput.JsonLike(Keys).Select(Encoding.UTF8.GetBytes)));

    /// <summary>The cached icon of "Card Duel", damaged or whole, or none.</summary>
    private static readonly Gen<byte[]?> Icons = Gen.Frequency(
        (1, Gen.Const((byte[]?)null)),
        (1, Gen.Const((byte[]?)BadInput.Png(12, 12))),
        (3, BadInput.Damaged(BadInput.Png(12, 12)).Select(b => (byte[]?)b)),
        (3, BadInput.Damaged(BadInput.Jpeg(12, 12)).Select(b => (byte[]?)b)));

    private sealed record Case(byte[]? Cache, byte[]? Icon, string Database, long ServerVersion);

    private static readonly Gen<Case> Cases = Gen.Select(
        Gen.Frequency((4, CatalogueBytes.Select(b => (byte[]?)b)), (1, Gen.Const((byte[]?)null))),
        Icons,
        CatalogueBytes.Select(b => Encoding.UTF8.GetString(b)),
        Gen.Long[0, 4],
        (cache, icon, database, version) => new Case(cache, icon, database, version));

    [Fact]
    public void Generated_caches_and_catalogues_are_reported_stay_in_the_data_folder_and_the_ads_still_start()
    {
        using var promo = new PromoFixture(createLoader: _ => new AnyAddressLoader(), beforeStart: p =>
        {
            p.Remote.RemoteValues["velmoragames_status"] = 1L;
            p.Remote.RemoteValues["ads_status"] = 1L;
            p.Remote.RemoteValues["android_admob_banner"] = "unit-b";
        });
        var log = promo.Log;
        promo.StepUntil(() => log.Lines.Any(l => l.StartsWith("Ad show status = TRUE", StringComparison.Ordinal)));
        var fromCache = new HashSet<string>();
        int iconsRead = 0;

        Cases.Sample(run => Frames.Within(CaseLimit, () =>
        {
            foreach (var item in promo.Content.Children.ToArray()) item.Destroy();
            foreach (string file in Directory.GetFiles(promo.DataDirectory))
                if (Path.GetFileName(file) != "preferences.json") File.Delete(file);
            promo.Host.Step();
            if (run.Cache != null) File.WriteAllBytes(promo.PathInData(PromoFixture.CacheFile), run.Cache);
            if (run.Icon != null) File.WriteAllBytes(promo.PathInData("CardDuel.png"), run.Icon);
            promo.Database.RootJson = run.Database;
            promo.Remote.RemoteValues["velmoragames_version"] = run.ServerVersion;
            int reads = promo.Database.ReadCount;
            log.Clear();

            promo.Manager.FetchData();
            Frames.StepUntil(promo.Host, () =>
            {
                var lines = log.Lines;
                // Icons are read and written off the frame loop: the case ends once they are all done.
                return promo.Manager.IconWorkPending == 0 && lines.Any(l => l.StartsWith("Ad show status = TRUE", StringComparison.Ordinal))
                    && (promo.Database.ReadCount == reads || lines.Any(l => l.StartsWith("Success", StringComparison.Ordinal)
                        || l.StartsWith("Error reading the promotion catalogue: ", StringComparison.Ordinal)));
            }, CaseLimit, () => string.Join("\n", log.Lines));

            var lines = log.Lines;
            string outcome = Assert.Single(lines, l => CacheOutcomes.Any(o => l.StartsWith(o, StringComparison.Ordinal)));
            iconsRead += lines.Count(l => l == "Loading from the device");
            fromCache.Add(CacheOutcomes.First(o => outcome.StartsWith(o, StringComparison.Ordinal)));
            // The catalogue step comes before the ads step, and the ads step still runs.
            Assert.True(lines.ToList().IndexOf(outcome) < lines.ToList().FindIndex(l => l.StartsWith("Ad show status = TRUE", StringComparison.Ordinal)));
            Assert.Contains("initializing admob", lines);
            // The only errors are an icon that does not decode and an icon name too long for the file system.
            Assert.DoesNotContain(lines, l => l.StartsWith("ERROR: ", StringComparison.Ordinal)
                && !l.StartsWith("ERROR: Could not decode image: ", StringComparison.Ordinal)
                && !l.StartsWith("ERROR: Could not write icon file ", StringComparison.Ordinal));
            BadInput.NoControlCharacters(lines);

            if (outcome == "Load from local")
            {
                var cached = CatalogueJson.FromJson(File.ReadAllText(promo.PathInData(PromoFixture.CacheFile)));
                Assert.Equal(cached.velmoragames?.Count(g => g != null) ?? 0, promo.Items.Count);
            }
            bool readFromDatabase = lines.Any(l => l.StartsWith("Success", StringComparison.Ordinal))
                && !lines.Any(l => l.StartsWith("Error reading the promotion catalogue: ", StringComparison.Ordinal));
            if (readFromDatabase)
                // What the database gave is what the cache now holds.
                Assert.Equal(CatalogueJson.ToJson(CatalogueJson.FromJson(run.Database)), File.ReadAllText(promo.PathInData(PromoFixture.CacheFile)));

            // Nothing but plain files, directly in the data folder.
            var entries = Directory.GetFileSystemEntries(promo.Sandbox, "*", SearchOption.AllDirectories)
                .Where(p => !promo.DataDirectory.StartsWith(p, StringComparison.Ordinal)).ToArray();
            Assert.All(entries, p => Assert.Equal(promo.DataDirectory, Path.GetDirectoryName(p)));
            Assert.All(entries, p => Assert.True(File.Exists(p) && DataFolder.IsPlainFileName(Path.GetFileName(p)), p));
            Assert.All(promo.Items, item => Assert.True(item.Icon == null || item.Icon.Width is > 0 and <= ImageCodec.MaxDimension));
        }, () => string.Join("\n", log.Lines)), iter: BadInput.Cases, threads: 1);

        // Every way through the cache check was taken, and cached icons were read as well.
        Assert.Equal(CacheOutcomes.Length, fromCache.Count);
        Assert.True(iconsRead > 20, $"only {iconsRead} cached icons were read");
    }
}
