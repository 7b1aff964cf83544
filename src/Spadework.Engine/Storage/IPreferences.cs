namespace Spadework.Engine.Storage;

/// <summary>Integer values kept across runs. A key that was never set reads as the default.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>Writes the current values to their backing store.</summary>
    void Save();
}
