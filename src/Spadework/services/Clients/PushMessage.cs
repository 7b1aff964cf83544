namespace Spadework.Services.Clients;

/// <summary>A push message as delivered: an optional notification, the sender and data pairs in the order received.</summary>
public sealed class PushMessage
{
    public PushMessage(Notification? notification = null, string? from = null, IReadOnlyList<KeyValuePair<string, string>>? data = null)
    {
        Notification = notification;
        From = from ?? string.Empty;
        Data = data ?? Array.Empty<KeyValuePair<string, string>>();
    }

    public Notification? Notification { get; }

    /// <summary>The sender's identifier; empty when unknown.</summary>
    public string From { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Data { get; }
}
