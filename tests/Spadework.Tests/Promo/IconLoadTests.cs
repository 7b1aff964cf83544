/*
 * Drives the promotion manager with catalogues and icon files that strain its limits. The download
 * tests run the real HttpImageLoader against a loopback server, or serve images from the fixture,
 * and feed the catalogue as JSON through the database. The cache tests write icon files first and
 * hand the catalogue straight to the panel. Loading goes on outside the frame loop, so each test
 * steps frames until the work is done before it looks at log, files or items.
 */
using System.Globalization;
using System.Text;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Spadework.Promo;
using Spadework.TestSupport;

namespace Spadework.Tests.Promo;

/// <summary>
/// Icons against hostile catalogues: thousands of entries at a server that holds every connection, entries
/// that share icon files, icons beyond the accepted size, and more large icons than the texture budget holds.
/// </summary>
public sealed class IconLoadTests
{
    private static readonly Color Green = new(0.1f, 0.7f, 0.3f, 1f);

    /// <summary>
    /// Builds the JSON by hand with a comma before each entry but the first. Names and addresses go
    /// in unescaped, so callers must not pass quotes or backslashes.
    /// </summary>
    private static string Catalogue(int games, Func<int, string> name, Func<int, string> icon)
    {
        var json = new StringBuilder("{\"adVersion\":1,\"velmoragames\":[");
        for (int i = 0; i < games; i++)
            json.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"game_icon_url\":\"{icon(i)}\",\"game_name\":\"{name(i)}\",\"game_playstore_url\":\"https://s.test/{i}\"}}");
        return json.Append("]}").ToString();
    }

    [Fact]
    public void A_catalogue_of_thousands_at_a_server_that_holds_every_connection_opens_only_a_handful()
    {
        // Requests are handled in parallel, so both counters are changed by interlocked operations
        // only: open is the number being served now, most its highest value so far.
        int open = 0, most = 0;
        using var server = LoopbackServer.Start(async (request, response, stop) =>
        {
            int now = Interlocked.Increment(ref open);
            InterlockedMax(ref most, now);
            await LoopbackServer.Stall()(request, response, stop);
            Interlocked.Decrement(ref open);
        });
        // No proxy and no redirects, so each request goes straight to the loopback server and is
        // counted once.
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });
        using var promo = new PromoFixture(createLoader: engine => new HttpImageLoader(engine, http));
        promo.Database.RootJson = Catalogue(1500, i => "Game " + i, i => server.UriFor("/icons/" + i + ".png").ToString());

        promo.Manager.InitializeAmbrelGames(1);
        promo.StepUntil(() => server.Requests.Count >= IconLimits.ConcurrentDownloads);
        // The limit has been reached by now; these frames, at least 200 ms in all, give a download
        // too many the time to turn up.
        for (int frame = 0; frame < 100; frame++)
        {
            promo.Host.Step();
            Thread.Sleep(2);
        }

        // Each game logs its line even while its download waits for a free place, so the log shows
        // 1500 where the server sees only the limit.
        Assert.Equal(1500, promo.Log.Count("Downloading from the web and cache it"));
        Assert.Equal(IconLimits.ConcurrentDownloads, server.Requests.Count);
        Assert.Equal(IconLimits.ConcurrentDownloads, Volatile.Read(ref most));
        // Each download under way has a runner object at the scene's root, so waiting ones must
        // not have made theirs yet.
        Assert.Equal(IconLimits.ConcurrentDownloads, promo.Engine.Scene.Roots.Count(r => r.Name == HttpImageLoader.RunnerName && r.IsAlive));
    }

    [Fact]
    public void Games_that_write_one_icon_file_share_its_download_and_each_still_logs_its_lines()
    {
        int open = 0, most = 0;
        using var server = LoopbackServer.Start(async (request, response, stop) =>
        {
            // The delay makes downloads overlap. The count goes down before the response is
            // closed, because the client may start its next download as soon as it has the answer,
            // and the two would then count as one too many.
            InterlockedMax(ref most, Interlocked.Increment(ref open));
            await Task.Delay(30, stop);
            Interlocked.Decrement(ref open);
            response.StatusCode = 404;
            response.Close();
        });
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });
        using var promo = new PromoFixture(createLoader: engine => new HttpImageLoader(engine, http));
        // Forty games, two by two the same name but for a space: twenty icon files.
        promo.Database.RootJson = Catalogue(40, i => (i % 2 == 0 ? "Game " : "Ga me ") + i / 2, i => server.UriFor("/icons/" + i + ".png").ToString());

        promo.Manager.InitializeAmbrelGames(1);
        // The 404 gives each game a null image, including those that only shared another's
        // download.
        promo.StepUntil(() => promo.Log.Count("Null callback") == 40);
        promo.WaitForIcons();

        Assert.Equal(40, promo.Log.Count("Downloading from the web and cache it"));
        // Entries 0 and 1, "Game 0" and "Ga me 0", both write Game0.png, so one request serves
        // them although their addresses differ.
        Assert.Equal(20, server.Requests.Count);
        // An upper bound only: how many downloads really overlap depends on timing.
        Assert.True(Volatile.Read(ref most) <= IconLimits.ConcurrentDownloads, $"{most} downloads at once");
    }

    /// <summary>
    /// The limit of 1024 is itself accepted, and either side alone can break it: 1025 x 16 by its
    /// width, 16 x 2048 by its height.
    /// </summary>
    public static TheoryData<int, int, bool> DownloadedSizes => new()
    {
        { 1024, 1024, true }, { 512, 512, true }, { 1025, 16, false }, { 16, 2048, false },
    };

    [Theory]
    [MemberData(nameof(DownloadedSizes))]
    public void A_downloaded_icon_beyond_the_accepted_size_counts_as_a_failed_download(int width, int height, bool kept)
    {
        using var promo = new PromoFixture();
        promo.Images.Serve("https://i.test/a.png", ImageCodec.CreateSolid(width, height, Green));
        promo.Database.RootJson = Catalogue(1, _ => "Card Duel", _ => "https://i.test/a.png");

        promo.Manager.InitializeAmbrelGames(1);
        // Waits for the request first, so that the wait for icons does not start before there is
        // any icon work.
        promo.StepUntil(() => promo.Images.Requests.Count == 1);
        promo.WaitForIcons();

        // A refused icon must leave no file behind, or the next start would find it in the cache.
        Assert.Equal(kept, File.Exists(promo.PathInData("CardDuel.png")));
        Assert.Equal(kept ? 0 : 1, promo.Log.Count("Null callback"));
        if (!kept) return;
        var stored = ImageCodec.Decode(File.ReadAllBytes(promo.PathInData("CardDuel.png")))!;
        Assert.Equal((width, height), (stored.Width, stored.Height));
    }

    [Fact]
    public void A_cached_icon_beyond_the_accepted_size_is_unreadable_and_the_item_keeps_its_image()
    {
        using var promo = new PromoFixture();
        // One file over the limit and one exactly at it, so the test also shows that a refused
        // icon does not hold up the next.
        promo.WriteIcon("CardDuel.png", 2048, 8, Green);
        promo.WriteIcon("RummyHarbor.png", 1024, 8, Green);

        promo.Manager.PrepareInGamePromoUI(CatalogueOf("Card Duel", "Rummy Harbor"));
        // Read and decoded off the frame loop: nothing is in place before the next frames.
        Assert.All(promo.Items, item => Assert.Null(item.Icon));
        promo.WaitForIcons();

        Assert.Null(promo.Items[0].Icon);
        Assert.Equal(1024, promo.Items[1].Icon?.Width);
        Assert.Contains(promo.Log.Lines, l => l.StartsWith("ERROR: Could not decode image: 2048x8 is larger than 1024x1024", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each icon counts its decoded pixels and its GPU texture with the smaller levels: a 512 x 512 icon holds
    /// 1 MB + 1.33 MB, so 27 fit in 64 MB, not the 64 its pixels alone would suggest.
    /// </summary>
    [Theory]
    [InlineData(1024, 6, 58_720_248)]
    [InlineData(512, 27, 66_060_252)]
    public void Large_icons_past_the_texture_budget_keep_the_default_image_and_a_shared_file_costs_once(int side, int fit, long used)
    {
        // For side 1024 an icon costs 4,194,304 bytes of pixels and 5,592,404 of texture with its
        // levels, 9,786,708 in all. Six make 58,720,248; a seventh would pass 64 MB.
        using var promo = new PromoFixture();
        // Four names more than fit, so several files meet the full budget.
        var names = Enumerable.Range(0, fit + 4).Select(i => "Big " + i).ToArray();
        foreach (string name in names) promo.WriteIcon(name.Replace(" ", "") + ".png", side, side, Green);
        // Past the budget a file is not even decoded: this one's damage below its header goes unseen.
        byte[] whole = File.ReadAllBytes(promo.PathInData($"Big{fit + 1}.png"));
        // The first 64 bytes keep the PNG header with its width and height but cut the image data,
        // so decoding this file would log the error ruled out at the end.
        File.WriteAllBytes(promo.PathInData($"Big{fit + 1}.png"), whole[..64]);

        // Every game twice (as a second fill of the panel would list it): the second costs nothing.
        promo.Manager.PrepareInGamePromoUI(CatalogueOf([.. names, .. names]));
        promo.WaitForIcons(seconds: 60);

        var icons = promo.Items.Select(i => i.Icon).ToArray();
        // With the next check this fixes which icons are shown: exactly the first ones in
        // catalogue order, and none after them.
        Assert.Equal(fit, icons.Take(names.Length).Count(i => i != null));
        Assert.All(icons.Take(fit), icon => Assert.NotNull(icon));
        Assert.Equal(icons.Take(names.Length), icons.Skip(names.Length));
        // A single line is expected, naming the first file left out, although four files miss out
        // and each is listed twice.
        Assert.Equal([$"Icon file Big{fit}.png and later ones keep the default image: the icons shown use {used} of {IconLimits.TextureBudgetBytes} bytes"],
            promo.Log.Lines.Where(l => l.Contains("keep the default image", StringComparison.Ordinal)));
        Assert.DoesNotContain(promo.Log.Lines, l => l.Contains("Could not decode image", StringComparison.Ordinal));
    }

    /// <summary>
    /// The icon address is empty, so an icon can only come from a file the test has put in the data
    /// folder.
    /// </summary>
    private static VelmoraGames CatalogueOf(params string[] names) => new()
    {
        adVersion = 1,
        velmoragames = names.Select(n => new VelmoraGame { game_name = n, game_icon_url = "", game_playstore_url = "https://s.test/" }).ToList(),
    };

    private static void InterlockedMax(ref int target, int value)
    {
        // Retries until the value is stored or no longer larger. With target 3 and value 5, the
        // swap succeeds if target is still 3; if another thread has made it 4, the loop reads
        // again and swaps 4 for 5; if it has become 7, the loop ends and 7 stays.
        int seen;
        while (value > (seen = Volatile.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
