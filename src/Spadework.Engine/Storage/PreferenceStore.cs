using System.Collections.Immutable;
using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Storage;

/// <summary>
/// Integer preferences in one small JSON file (a flat object of names to integers), shared by every copy
/// of the game on the data folder (a <see cref="DataFile{T}"/>). Read once at construction. Every change is a
/// read-modify-write of the file under its lock, so two copies that count games both count: a change applies
/// to the value on disk, not to this copy's memory of it. Reads answer from this copy's memory: the values
/// read plus its own changes.
/// </summary>
/// <remarks>
/// A damaged file keeps every entry that still parses; the file itself is kept beside it (see
/// <see cref="DamagedCopies"/>) before anything writes over it, and one line says so.
/// </remarks>
public sealed class PreferenceStore : IPreferences
{
    public const string DefaultFileName = "preferences.json";
    public const string DamagedInfix = DamagedCopies.Infix;
    public const long MaxFileBytes = 1024 * 1024;

    private readonly DataFile<ImmutableDictionary<string, int>> _file;

    /// <param name="batch">Where changes wait for the end of the frame (the engine's); none writes each change at once.</param>
    public PreferenceStore(string filePath, IDebugLog log, WriteBatch? batch = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _file = new DataFile<ImmutableDictionary<string, int>>(filePath, new Codec(), log, "preferences",
            new DataFileOptions { MaxBytes = MaxFileBytes, Batch = batch },
            (kept, reason, keptAs) => $"Preferences file {filePath} is damaged; kept {kept.Count} {(kept.Count == 1 ? "entry" : "entries")}, the damaged file is kept as {keptAs}: {reason}");
        _file.Load();
    }

    /// <summary>The file underneath, for the exit's flush and for tools.</summary>
    public DataFile<ImmutableDictionary<string, int>> File => _file;

    public bool HasPendingWrites => _file.HasPending;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _file.Value.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _file.Value.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value) => Update(key, _ => value);

    /// <summary>
    /// Applies <paramref name="change"/> (the stored value, or null when there is none → the new value) to this
    /// copy's value at once, and to the value in the file under its lock.
    /// </summary>
    public void Update(string key, Func<int?, int> change)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(change);
        _file.Update(values => values.SetItem(key, change(values.TryGetValue(key, out int stored) ? stored : null)));
    }

    /// <summary>Writes every value this copy has: its changes, and what it read (a file that went missing comes back).</summary>
    public void Save()
    {
        var mine = _file.Value;
        _file.Update(onDisk =>
        {
            foreach (var (key, value) in mine)
                if (!onDisk.ContainsKey(key)) onDisk = onDisk.SetItem(key, value);
            return onDisk;
        });
    }

    /// <summary>Waits for changes still waiting for the lock (at exit); false when some could not be written in time.</summary>
    public bool Flush(TimeSpan timeout) => _file.Flush(timeout);

    private sealed class Codec : IDataCodec<ImmutableDictionary<string, int>>
    {
        public ImmutableDictionary<string, int> Empty { get; } = ImmutableDictionary.Create<string, int>(StringComparer.Ordinal);

        public ImmutableDictionary<string, int> Decode(ReadOnlySpan<byte> bytes, out string? damage)
        {
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            damage = PreferencesFile.Read(bytes, values);
            return values.ToImmutableDictionary(StringComparer.Ordinal);
        }

        public byte[] Encode(ImmutableDictionary<string, int> value) => PreferencesFile.Write(value);
    }
}
