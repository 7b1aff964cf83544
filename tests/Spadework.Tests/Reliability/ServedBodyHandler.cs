using System.Net;
using System.Net.Http.Headers;

namespace Spadework.Tests.Reliability;

/// <summary>
/// Answers every request with the body a test set, handed out a few bytes per read so that line endings and
/// characters fall across reads. No socket is opened.
/// </summary>
internal sealed class ServedBodyHandler : HttpMessageHandler
{
    private volatile Served _served = new([], "application/octet-stream", 4096);
    private int _requests;

    private sealed record Served(byte[] Body, string ContentType, int MaxRead);

    public int Requests => Volatile.Read(ref _requests);

    public void Serve(byte[] body, string contentType, int maxRead) => _served = new Served(body, contentType, Math.Max(1, maxRead));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _requests);
        var served = _served;
        // The answer arrives later, as from the network, so the caller's continuation runs on a pool thread.
        await Task.Yield();
        var content = new StreamContent(new TricklingStream(served.Body, served.MaxRead));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(served.ContentType);
        content.Headers.ContentLength = served.Body.Length;
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = content, RequestMessage = request };
    }

    private sealed class TricklingStream(byte[] body, int maxRead) : MemoryStream(body, writable: false)
    {
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, maxRead));

        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(buffer.Length, maxRead)]);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            Task.FromResult(Read(buffer, offset, count));

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            ValueTask.FromResult(Read(buffer.Span));
    }
}
