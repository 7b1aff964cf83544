using System.Text;
using System.Text.Json;
using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Storage;

/// <summary>
/// Integer preferences in one small JSON file (a flat object of names to integers). Loaded once at
/// construction; every change is written through at once, atomically. A damaged file reads as
/// empty and is replaced by the next write.
/// </summary>
public sealed class PreferenceStore : IPreferences
{
    public const string DefaultFileName = "preferences.json";

    private readonly string _filePath;
    private readonly IDebugLog _log;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public PreferenceStore(string filePath, IDebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _filePath = filePath;
        _log = log;
        Load();
    }

    public string FilePath => _filePath;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Save();
    }

    /// <summary>
    /// Writes all values. A failed write is logged and the values stay in memory, so a full or
    /// read-only disk never stops the game; the next change tries again.
    /// </summary>
    public void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(_filePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.LogError($"Could not save preferences to {_filePath}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var pair in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                writer.WriteNumber(pair.Key, pair.Value);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(_filePath)) return;
            bytes = File.ReadAllBytes(_filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            ReportDamaged(e.Message);
            return;
        }

        string? problem = TryParse(bytes, _values);
        if (problem != null)
        {
            _values.Clear();
            ReportDamaged(problem);
        }
    }

    private void ReportDamaged(string reason) =>
        _log.LogError($"Preferences file {_filePath} is damaged; starting with empty preferences: {reason}");

    /// <summary>Fills <paramref name="into"/> and returns null, or returns what is wrong with the file.</summary>
    private static string? TryParse(byte[] bytes, Dictionary<string, int> into)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return $"expected a JSON object, found {Describe(document.RootElement.ValueKind)}";

            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out int value))
                    return $"the value of \"{JsonEncodedText.Encode(member.Name)}\" is not an integer";
                into[member.Name] = value;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (DecoderFallbackException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException e)
        {
            // A key that is not valid UTF-8 surfaces only when its name is read.
            return e.Message;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
