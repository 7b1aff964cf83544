using System.Text.Json;

namespace Spadework.Engine.Storage;

/// <summary>
/// The preferences file's form: one flat JSON object of names to 32-bit integers. Reading keeps every entry
/// that parses; anything else (another type, a number out of range, a cut-off end) is skipped and reported.
/// </summary>
internal static class PreferencesFile
{
    /// <summary>Fills <paramref name="into"/> with every good entry; returns null or what was wrong with the file.</summary>
    public static string? Read(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
    {
        var skipped = new List<string>();
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read()) return "the file is empty";
            if (reader.TokenType != JsonTokenType.StartObject) return $"expected a JSON object, found {Describe(reader.TokenType)}";

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value))
                {
                    into[name] = value;
                    continue;
                }
                skipped.Add("\"" + JsonEncodedText.Encode(name) + "\"");
                reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject) return Join(skipped, "the file ends early");
            if (reader.Read()) return Join(skipped, "text follows the object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // A syntax error, or a name that is not valid UTF-8: the entries before it are kept.
            return Join(skipped, Diagnostics.LogText.Printable(e.Message));
        }
        return skipped.Count == 0 ? null : Join(skipped, null);
    }

    public static byte[] Write(IEnumerable<KeyValuePair<string, int>> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                writer.WriteNumber(pair.Key, pair.Value);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static string Join(List<string> skipped, string? problem)
    {
        string entries = skipped.Count == 0 ? "" : $"the value of {string.Join(", ", skipped)} is not an integer";
        if (problem == null) return entries;
        return entries.Length == 0 ? problem : entries + "; " + problem;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
