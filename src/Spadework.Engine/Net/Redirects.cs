using System.Net;

namespace Spadework.Engine.Net;

/// <summary>Which redirects a request may follow.</summary>
public enum RedirectRule
{
    /// <summary>None: a write must reach the address it was sent to, or fail.</summary>
    None,

    /// <summary>Only to the same scheme, host and port (a read whose answer the game keeps and trusts).</summary>
    SameOrigin,

    /// <summary>To any http or https address (an image whose address came from outside anyway).</summary>
    AnyHttp,
}

/// <summary>
/// Follows redirects by a rule of the caller's, whatever the HttpClient it is handed: the game's shared
/// client follows none by itself, and one that does is checked afterwards, its answer refused when the
/// address it ended at breaks the rule.
/// </summary>
public static class Redirects
{
    public const int MaxHops = 5;

    public static bool IsRedirect(HttpStatusCode status) => (int)status is 301 or 302 or 303 or 307 or 308;

    /// <summary>
    /// Sends <paramref name="request"/> and follows the redirects <paramref name="rule"/> allows (as GET requests
    /// with the same headers), returning the last answer, which the caller disposes; under
    /// <see cref="RedirectRule.None"/> a redirect is returned as the answer. The request is not disposed.
    /// </summary>
    /// <exception cref="RedirectRefusedException">A redirect that the rule does not allow, or too many.</exception>
    public static async Task<HttpResponseMessage> SendAsync(HttpClient client, HttpRequestMessage request, RedirectRule rule,
        CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(request);
        Uri origin = request.RequestUri ?? throw new ArgumentException("The request has no address.", nameof(request));
        var current = request;
        try
        {
            for (int hop = 0; ; hop++)
            {
                Uri sentTo = current.RequestUri!;
                var response = await client.SendAsync(current, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
                try
                {
                    // A client that follows redirects by itself has done so already: judge where it ended.
                    Uri? endedAt = response.RequestMessage?.RequestUri;
                    if (endedAt != null && endedAt != sentTo && !Allowed(rule, origin, endedAt))
                        throw Refused(request, origin, endedAt, (int)response.StatusCode);

                    // Under no rule a redirect is an answer like any other that is not a success.
                    if (!IsRedirect(response.StatusCode) || rule == RedirectRule.None) return response;

                    Uri? target = Target(response, sentTo);
                    if (target == null || !Allowed(rule, origin, target)) throw Refused(request, origin, target, (int)response.StatusCode);
                    if (hop >= MaxHops)
                        throw new RedirectRefusedException($"{request.Method} {ForLog(origin)} was redirected more than {MaxHops} times");

                    var next = new HttpRequestMessage(HttpMethod.Get, target);
                    foreach (var header in request.Headers) next.Headers.TryAddWithoutValidation(header.Key, header.Value);
                    if (!ReferenceEquals(current, request)) current.Dispose();
                    current = next;
                }
                catch
                {
                    response.Dispose();
                    throw;
                }
                response.Dispose();
            }
        }
        finally
        {
            if (!ReferenceEquals(current, request)) current.Dispose();
        }
    }

    /// <summary>Whether <paramref name="rule"/> lets a request for <paramref name="origin"/> end at <paramref name="target"/>.</summary>
    public static bool Allowed(RedirectRule rule, Uri origin, Uri target) => rule switch
    {
        RedirectRule.SameOrigin => target.IsAbsoluteUri
            && string.Equals(target.Scheme, origin.Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(target.IdnHost, origin.IdnHost, StringComparison.OrdinalIgnoreCase)
            && target.Port == origin.Port,
        RedirectRule.AnyHttp => target.IsAbsoluteUri && (target.Scheme == Uri.UriSchemeHttp || target.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(target.Host),
        _ => false,
    };

    private static Uri? Target(HttpResponseMessage response, Uri sentTo)
    {
        Uri? location = response.Headers.Location;
        if (location == null) return null;
        return location.IsAbsoluteUri ? location : Uri.TryCreate(sentTo, location, out var resolved) ? resolved : null;
    }

    private static RedirectRefusedException Refused(HttpRequestMessage request, Uri origin, Uri? target, int status)
    {
        string why = target == null ? "without a usable address"
            : "to " + ForLog(target);
        string rule = request.Method == HttpMethod.Get ? "another host or scheme is not followed" : "a write follows no redirect";
        return new RedirectRefusedException($"{request.Method} {ForLog(origin)} answered {status} {why}: {rule}");
    }

    /// <summary>The address without user part, query or fragment: a query may carry a secret.</summary>
    private static string ForLog(Uri address) => address.IsAbsoluteUri
        ? address.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)
        : "(relative address)";
}

/// <summary>A redirect that the request's rule does not allow; the answer was not used.</summary>
public sealed class RedirectRefusedException(string message) : HttpRequestException(message);
