namespace Spadework.Services.Clients;

/// <summary>The visible part of a push message.</summary>
public sealed record Notification(string Title, string Body);
