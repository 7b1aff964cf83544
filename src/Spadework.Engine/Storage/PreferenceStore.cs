using System.Globalization;
using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Storage;

/// <summary>
/// Integer preferences in one small JSON file (a flat object of names to integers), shared by every copy
/// of the game on the data folder. Loaded once at construction. Every change is a read-modify-write of the
/// file under its lock (see <see cref="LockedFileWriter"/>), so two copies that count games both count:
/// a change applies to the value on disk, not to this copy's memory of it. Reads answer from this copy's
/// memory: the values loaded plus its own changes.
/// </summary>
/// <remarks>
/// A damaged file keeps every entry that still parses; the file itself is kept beside it, under the same
/// name with ".damaged-" and the time, before anything writes over it, and one line says so.
/// </remarks>
public sealed class PreferenceStore : IPreferences
{
    public const string DefaultFileName = "preferences.json";
    public const string DamagedInfix = ".damaged-";
    public const long MaxFileBytes = 1024 * 1024;

    private readonly string _filePath;
    private readonly IDebugLog _log;
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly LockedFileWriter _writer;
    private bool _damageReported;

    public PreferenceStore(string filePath, IDebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _filePath = filePath;
        _log = log;
        _writer = new LockedFileWriter(filePath, MaxFileBytes, log, "preferences", reason => ReportDamaged(null, reason, 0));
        Load();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out int value) ? value : defaultValue;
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
        lock (_gate) _values[key] = change(_values.TryGetValue(key, out int mine) ? mine : null);
        _writer.Update(current =>
        {
            var onDisk = ParseForWrite(current);
            onDisk[key] = change(onDisk.TryGetValue(key, out int stored) ? stored : null);
            return PreferencesFile.Write(onDisk);
        });
    }

    /// <summary>Writes every value this copy has: its changes, and what it loaded (a file that went missing comes back).</summary>
    public void Save()
    {
        KeyValuePair<string, int>[] mine;
        lock (_gate) mine = _values.ToArray();
        _writer.Update(current =>
        {
            var onDisk = ParseForWrite(current);
            foreach (var (key, value) in mine) onDisk.TryAdd(key, value);
            return PreferencesFile.Write(onDisk);
        });
    }

    /// <summary>Waits for changes still waiting for the lock (at exit); false when some could not be written in time.</summary>
    public bool Flush(TimeSpan timeout) => _writer.Flush(timeout);

    private void Load()
    {
        byte[]? bytes = LockedFile.ReadCurrent(_filePath, MaxFileBytes, reason => ReportDamaged(null, reason, 0));
        if (bytes == null) return;
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        string? problem = PreferencesFile.Read(bytes, values);
        lock (_gate)
            foreach (var (key, value) in values) _values[key] = value;
        if (problem != null) ReportDamaged(bytes, problem, values.Count);
    }

    /// <summary>The file's entries as they are on disk now; a damaged file is kept aside first.</summary>
    private Dictionary<string, int> ParseForWrite(byte[]? current)
    {
        var onDisk = new Dictionary<string, int>(StringComparer.Ordinal);
        if (current == null) return onDisk;
        string? problem = PreferencesFile.Read(current, onDisk);
        if (problem != null) ReportDamaged(current, problem, onDisk.Count);
        return onDisk;
    }

    /// <summary>The first time only: keeps the damaged bytes beside the file and writes one line.</summary>
    private void ReportDamaged(byte[]? bytes, string reason, int kept)
    {
        lock (_gate)
        {
            if (_damageReported) return;
            _damageReported = true;
        }
        if (bytes == null)
        {
            _log.LogError($"Preferences file {_filePath} cannot be read; starting without its values: {reason}");
            return;
        }

        string aside = _filePath + DamagedInfix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string keptAs;
        try
        {
            AtomicFile.WriteAllBytes(aside, bytes);
            keptAs = ", the damaged file is kept as " + Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keptAs = ", the damaged file could not be kept aside (" + e.Message + ")";
        }
        _log.LogError($"Preferences file {_filePath} is damaged; kept {kept} {(kept == 1 ? "entry" : "entries")}{keptAs}: {reason}");
    }
}
