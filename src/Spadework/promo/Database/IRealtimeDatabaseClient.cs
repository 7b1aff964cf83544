namespace Spadework.Promo.Database;

/// <summary>A hosted JSON database, read and written at its root.</summary>
public interface IRealtimeDatabaseClient
{
    /// <summary>The database's base address.</summary>
    string DatabaseUrl { get; set; }

    /// <summary>Reads the root once. Faults when the database cannot be read.</summary>
    Task<DataSnapshot> GetRootValueAsync();

    /// <summary>Replaces everything at the root with the JSON value. Faults when the write is refused or fails.</summary>
    Task SetRootRawJsonValueAsync(string json);
}
