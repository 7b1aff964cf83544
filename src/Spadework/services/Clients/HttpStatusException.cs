using System.Net;
using System.Net.Http.Headers;

namespace Spadework.Services.Clients;

/// <summary>A server answered with a status other than success. The message never carries a query string.</summary>
public sealed class HttpStatusException : HttpRequestException
{
    public HttpStatusException(string message, HttpStatusCode statusCode, string reasonPhrase, RetryConditionHeaderValue? retryAfter)
        : base(message, null, statusCode)
    {
        ReasonPhrase = reasonPhrase;
        RetryAfter = retryAfter;
    }

    /// <summary>The status's reason phrase, for example "Unauthorized".</summary>
    public string ReasonPhrase { get; }

    /// <summary>The Retry-After header, when the server sent one.</summary>
    public RetryConditionHeaderValue? RetryAfter { get; }

    /// <summary>"401 Unauthorized".</summary>
    public string StatusText => $"{(int)(StatusCode ?? 0)} {ReasonPhrase}";
}
