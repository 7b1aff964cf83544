namespace Spadework.Engine.Storage;

/// <summary>Integer values kept across runs. A key that was never set reads as the default.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>
    /// Changes a value relative to what is stored (the stored value, or null when there is none → the new
    /// value). Where several copies of the game share the store, the change applies to the value they stored,
    /// so counting up in two copies counts both.
    /// </summary>
    void Update(string key, Func<int?, int> change);

    /// <summary>Writes the current values to their backing store.</summary>
    void Save();

    /// <summary>Waits up to <paramref name="timeout"/> for writes still under way; false when some did not finish.</summary>
    bool Flush(TimeSpan timeout);

    /// <summary>Whether changes are still on their way to the backing store (without waiting for them).</summary>
    bool HasPendingWrites { get; }
}
