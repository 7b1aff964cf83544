namespace Spadework.Promo.Database;

/// <summary>A value read from the database; the root may hold nothing.</summary>
public sealed class DataSnapshot
{
    private readonly string? _rawJson;

    /// <param name="rawJson">The value as JSON text; null when there is none.</param>
    public DataSnapshot(string? rawJson) => _rawJson = rawJson;

    public bool Exists => _rawJson != null;

    /// <summary>The value as the database sent it, or null when there is none.</summary>
    public string? GetRawJsonValue() => _rawJson;
}
