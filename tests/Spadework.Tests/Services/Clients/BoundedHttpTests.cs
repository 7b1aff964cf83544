/*
 * Exercises the size limit, timeout and error texts of BoundedHttp against a loopback server whose
 * Handler each test sets before it sends a request. xunit builds a new instance per test case, so
 * no handler carries over from one case to the next. The last two tests need no server: one
 * applies the same limit to files, the other checks how an address is shortened for logs.
 */
using Spadework.Services.Clients;
using Spadework.TestSupport;

namespace Spadework.Tests.Services.Clients;

public sealed class BoundedHttpTests : IDisposable
{
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly HttpClient _http = LoopbackServer.NewClient();

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// The address carries a token in its query so that the tests can check that error texts leave
    /// it out.
    /// </summary>
    private Task<byte[]> Get(long maxBytes = 100, double timeoutSeconds = 2) =>
        BoundedHttp.GetBytesAsync(_http, _server.UriFor("/file?token=abc"), maxBytes, TimeSpan.FromSeconds(timeoutSeconds), CancellationToken.None);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_up_to_the_limit_is_read_whole_and_one_byte_more_is_refused(bool chunked)
    {
        // A chunked answer declares no length in advance, so there the limit can only be enforced
        // while the body is read.
        _server.Handler = LoopbackServer.Bytes(200, new byte[100], "application/octet-stream", chunked);
        Assert.Equal(100, (await Get(maxBytes: 100)).Length);

        var error = await Assert.ThrowsAsync<ResponseTooLargeException>(() => Get(maxBytes: 99));
        Assert.Equal($"The answer from {_server.BaseUri}file is larger than the limit of 99 bytes", error.Message);
    }

    [Fact]
    public async Task Errors_name_the_status_and_never_the_query()
    {
        _server.Handler = LoopbackServer.Status(404);
        var status = await Assert.ThrowsAsync<HttpStatusException>(() => Get());
        Assert.Equal("404 Not Found", status.StatusText);
        Assert.DoesNotContain("token", status.Message);

        _server.Handler = LoopbackServer.Stall();
        var timeout = await Assert.ThrowsAsync<TimeoutException>(() => Get(timeoutSeconds: 0.2));
        Assert.DoesNotContain("token", timeout.Message);

        _server.Handler = LoopbackServer.CloseMidBody("abc", 50);
        // ThrowsAny accepts subclasses too, which leaves the exact IOException type for a
        // broken-off body open.
        await Assert.ThrowsAnyAsync<IOException>(() => Get());
    }

    [Fact]
    public async Task The_callers_cancellation_is_not_reported_as_a_timeout()
    {
        _server.Handler = LoopbackServer.Stall();
        // The caller's 100 ms end long before the 5 second timeout. TimeoutException does not
        // derive from OperationCanceledException, so mixing up the two would fail the test.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() =>
            BoundedHttp.GetBytesAsync(_http, _server.UriFor("/x"), 10, TimeSpan.FromSeconds(5), cancel.Token));
    }

    [Fact]
    public async Task Files_are_bounded_the_same_way()
    {
        string path = Path.GetTempFileName();
        try
        {
            await File.WriteAllBytesAsync(path, new byte[10]);
            Assert.Equal(10, (await BoundedHttp.ReadFileAsync(path, 10, CancellationToken.None)).Length);
            await Assert.ThrowsAsync<ResponseTooLargeException>(() => BoundedHttp.ReadFileAsync(path, 9, CancellationToken.None));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Addresses_for_logs_lose_the_user_query_and_fragment()
    {
        Assert.Equal("https://host.test:8443/a/b", BoundedHttp.AddressForLog(new Uri("https://me:pw@host.test:8443/a/b?auth=x#f")));
    }
}
