using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Json;

/// <summary>
/// Maps plain records to compact JSON and back. Public fields and properties are included under
/// their declared names, in declaration order. On reading, members are matched by exact name,
/// unknown members are ignored and missing ones keep the value a new instance has.
/// The records' metadata comes from a source-generated context built on <see cref="CreateOptions"/>
/// (no reflection, so the mapping survives trimming and native compilation).
/// </summary>
public static class JsonMapper
{
    public static string ToJson<T>(T value, JsonTypeInfo<T> type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Serialize(value, type);
    }

    /// <exception cref="JsonMapperException">The text is not JSON, or does not fit <typeparamref name="T"/>.</exception>
    public static T FromJson<T>(string json, JsonTypeInfo<T> type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (json == null) throw new JsonMapperException($"No JSON text to read as {typeof(T).Name}.");
        T? result;
        try
        {
            result = JsonSerializer.Deserialize(json, type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The serializer's messages quote member names from the text, which may come from outside.
            throw new JsonMapperException($"Could not read JSON as {typeof(T).Name}: {LogText.Printable(e.Message)}", e);
        }
        return result ?? throw new JsonMapperException($"The JSON text is null, not a {typeof(T).Name}.");
    }

    /// <summary>
    /// The options every mapped record's context is constructed with; the context itself declares
    /// <c>[JsonSourceGenerationOptions(IncludeFields = true)]</c> so that its fields are generated.
    /// </summary>
    public static JsonSerializerOptions CreateOptions() => new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        // The text goes to data files and the database, never into HTML, so store addresses
        // as they are ("&" rather than "\u0026"). Quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
