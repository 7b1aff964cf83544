using System.Net;
using System.Text;
using Spadework.Engine.Net;

namespace Spadework.Services.Clients;

/// <summary>
/// Reads whole bodies from the network or from a file with an upper bound on size and time, so a
/// broken or hostile server can neither fill memory nor hang a caller. Messages name the address
/// without its query string or user part, which may carry secrets.
/// </summary>
public static class BoundedHttp
{
    public const long OneMegabyte = 1024 * 1024;
    private const int BufferSize = 16 * 1024;

    /// <exception cref="HttpStatusException">The server answered with an error status.</exception>
    /// <exception cref="ResponseTooLargeException">The body is larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="TimeoutException">No whole answer within <paramref name="timeout"/>.</exception>
    /// <exception cref="HttpRequestException">The connection failed.</exception>
    public static Task<byte[]> GetBytesAsync(HttpClient client, Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(address);
        return SendAsync(client, new HttpRequestMessage(HttpMethod.Get, address), maxBytes, timeout, cancellationToken);
    }

    /// <summary>Sends the request (and disposes it) and returns the whole body of a success answer.</summary>
    /// <exception cref="HttpStatusException">The server answered with an error status.</exception>
    /// <exception cref="ResponseTooLargeException">The body is larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="TimeoutException">No whole answer within <paramref name="timeout"/>.</exception>
    /// <exception cref="HttpRequestException">The connection failed.</exception>
    /// <exception cref="RedirectRefusedException">Redirected against <paramref name="redirects"/>.</exception>
    public static async Task<byte[]> SendAsync(HttpClient client, HttpRequestMessage request, long maxBytes, TimeSpan timeout, CancellationToken cancellationToken,
        RedirectRule redirects = RedirectRule.None)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        Uri address = request.RequestUri ?? throw new ArgumentException("The request has no address.", nameof(request));
        string shown = AddressForLog(address);

        using (request)
        using (var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken))
        {
            timer.CancelAfter(timeout);
            try
            {
                using var response = await Redirects.SendAsync(client, request, redirects, timer.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? DefaultReason(response.StatusCode) : response.ReasonPhrase;
                    throw new HttpStatusException(
                        $"{request.Method} {shown} answered {(int)response.StatusCode} {reason}",
                        response.StatusCode, reason, response.Headers.RetryAfter);
                }

                string source = "The answer from " + shown;
                long? declared = response.Content.Headers.ContentLength;
                if (declared > maxBytes) throw new ResponseTooLargeException(source, maxBytes);

                using var body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
                return await ReadBoundedAsync(body, maxBytes, source, timer.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                throw new TimeoutException($"{request.Method} {shown} gave no whole answer within {Seconds(timeout)} s");
            }
        }
    }

    /// <summary>Reads a whole file with the same bound.</summary>
    /// <exception cref="ResponseTooLargeException">The file is larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">The file is missing or cannot be read.</exception>
    public static async Task<byte[]> ReadFileAsync(string path, long maxBytes, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        string source = "The file " + path;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, BufferSize, useAsync: true);
        if (stream.CanSeek && stream.Length > maxBytes) throw new ResponseTooLargeException(source, maxBytes);
        // The length is checked again while reading: the file may grow, or be a pipe.
        return await ReadBoundedAsync(stream, maxBytes, source, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The address without user part, query or fragment, fit for a log line or a message.</summary>
    public static string AddressForLog(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri) return "(relative address)";
        return address.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
    }

    private static async Task<byte[]> ReadBoundedAsync(Stream body, long maxBytes, string source, CancellationToken cancellationToken)
    {
        using var collected = new MemoryStream();
        var buffer = new byte[BufferSize];
        while (true)
        {
            int read = await body.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            if (read == 0) break;
            if (collected.Length + read > maxBytes) throw new ResponseTooLargeException(source, maxBytes);
            collected.Write(buffer, 0, read);
        }
        return collected.ToArray();
    }

    private static string DefaultReason(HttpStatusCode code)
    {
        // "TooManyRequests" -> "Too Many Requests"
        string name = code.ToString();
        var builder = new StringBuilder(name.Length + 4);
        foreach (char c in name)
        {
            if (char.IsUpper(c) && builder.Length > 0) builder.Append(' ');
            builder.Append(c);
        }
        return builder.ToString();
    }

    private static string Seconds(TimeSpan timeout) =>
        timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
