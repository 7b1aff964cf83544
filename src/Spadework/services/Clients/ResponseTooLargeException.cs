namespace Spadework.Services.Clients;

/// <summary>A body, or a file, was bigger than the reader accepts.</summary>
public sealed class ResponseTooLargeException : IOException
{
    public ResponseTooLargeException(string source, long limit)
        : base($"{source} is larger than the limit of {limit} bytes")
    {
        Limit = limit;
    }

    public long Limit { get; }
}
