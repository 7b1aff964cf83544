/*
 * Passes logged custom events on to the analytics client.
 */
namespace Spadework.Services;

public sealed partial class FirebaseManager
{
    partial void HandEventToAnalytics(string eventName) => Clients.Analytics.LogEvent(eventName);
}
