/*
 * Starts a real LocalServer on a free port over a temporary folder and asks it for ad creatives
 * over HTTP, at addresses built by AdCreativeSource. The constructor must write the pictures and
 * start the server before a request is made; Dispose stops the server before deleting the folder.
 */
using System.Net;
using System.Net.Sockets;
using LocalServices;
using Spadework.Ads.Client;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Spadework.TestSupport;

namespace Spadework.Tests.Tools;

/// <summary>The local stand-in for the services, asked the way the game asks it.</summary>
public sealed class LocalServicesTests : IDisposable
{
    private readonly string _sandbox = Path.Combine(Path.GetTempPath(), "spadework-local-services-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(2));
    /// <summary>
    /// Redirects are not followed, so the status checked is the server's own first answer, and no
    /// proxy comes between the test and the server.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });
    private readonly LocalServer _server;
    private readonly Task _running;

    public LocalServicesTests()
    {
        _root = Path.Combine(_sandbox, "served");
        Directory.CreateDirectory(Path.Combine(_root, "ads", "ca-app-pub-3940256099942544"));
        // The two served pictures differ in width, 4 and 2, so the decoded width tells which file
        // came back.
        File.WriteAllBytes(Path.Combine(_root, "ads", "ca-app-pub-3940256099942544", "6300978111.png"), Png(4, 2));
        File.WriteAllBytes(Path.Combine(_root, "ads", "plain-unit.png"), Png(2, 2));
        // Lies beside the served folder, not in it. Its width of 1 matches no row, so it could not
        // pass for a served creative.
        File.WriteAllBytes(Path.Combine(_sandbox, "secret.png"), Png(1, 1));
        _server = new LocalServer(_root, FreePort());
        _server.Start();
        // Stops by itself should a test forget to.
        _running = _server.RunAsync(_stop.Token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Gives the server up to ten seconds to end before the folder it serves from is deleted.
        _running.Wait(TimeSpan.FromSeconds(10));
        _http.Dispose();
        Directory.Delete(_sandbox, recursive: true);
    }

    public static TheoryData<string, int?> Units => new()
    {
        // unit id as the remote configuration gives it, and the width of the creative served (null: 404)
        { TestAdUnits.Banner, 4 },
        { "plain-unit", 2 },
        { "../secret", null },
        { "ca-app-pub-3940256099942544/../../secret", null },
        { "ca-app-pub-3940256099942544//6300978111", null },
        { "/ads/plain-unit", null },
    };

    [Theory]
    [MemberData(nameof(Units))]
    public async Task Ad_units_with_a_slash_are_served_from_a_subfolder_and_nothing_outside_the_folder_is(string unit, int? width)
    {
        var address = AdCreativeSource.AddressFor(_server.BaseAddress + "ads", unit, new AdRequestBuilder().Build());

        using var response = await _http.GetAsync(address);

        if (width == null)
        {
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            return;
        }
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var image = ImageCodec.Decode(await response.Content.ReadAsByteArrayAsync());
        // Should the reply not decode to an image, the width is null and differs from the expected
        // number, so the test fails here.
        Assert.Equal(width, image?.Width);
    }

    private static byte[] Png(int width, int height) => ImageCodec.EncodePng(ImageCodec.CreateSolid(width, height, new Color(0.2f, 0.4f, 0.6f)));

    private static int FreePort() => LoopbackServer.FreePort();
}
