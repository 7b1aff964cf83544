namespace Spadework.Promo.Database;

/// <summary>A read or write of the database failed. The message never carries the access secret.</summary>
public sealed class RealtimeDatabaseException : Exception
{
    public RealtimeDatabaseException(string message, int? statusCode = null)
        : base(message)
    {
        StatusCode = statusCode;
    }

    /// <summary>The HTTP status of a refused request; null when there was no answer.</summary>
    public int? StatusCode { get; }
}
