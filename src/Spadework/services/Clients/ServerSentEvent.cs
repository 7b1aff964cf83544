namespace Spadework.Services.Clients;

/// <summary>One event's data, or why it could not be kept.</summary>
public readonly record struct ServerSentEvent(string Data, string? Problem);
