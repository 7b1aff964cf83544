namespace Spadework.Services.Clients;

/// <summary>Where a configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor defaulted: the key is unknown, and reads as zero or "".</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}
