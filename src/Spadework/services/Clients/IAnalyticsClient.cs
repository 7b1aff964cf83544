namespace Spadework.Services.Clients;

/// <summary>Analytics: named events without parameters.</summary>
public interface IAnalyticsClient
{
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Queues one event; never blocks and never throws for a network reason.</summary>
    void LogEvent(string name);
}
