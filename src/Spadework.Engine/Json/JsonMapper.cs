using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Json;

/// <summary>
/// Maps plain records to compact JSON and back. Public fields and properties are included under
/// their declared names, in declaration order. On reading, members are matched by exact name,
/// unknown members are ignored and missing ones keep the value a new instance has.
/// </summary>
public static class JsonMapper
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <exception cref="JsonMapperException">The text is not JSON, or does not fit <typeparamref name="T"/>.</exception>
    public static T FromJson<T>(string json)
    {
        if (json == null) throw new JsonMapperException($"No JSON text to read as {typeof(T).Name}.");
        T? result;
        try
        {
            result = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The serializer's messages quote member names from the text, which may come from outside.
            throw new JsonMapperException($"Could not read JSON as {typeof(T).Name}: {LogText.Printable(e.Message)}", e);
        }
        return result ?? throw new JsonMapperException($"The JSON text is null, not a {typeof(T).Name}.");
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            WriteIndented = false,
            // The text goes to data files and the database, never into HTML, so store addresses
            // as they are ("&" rather than "\u0026"). Quotes and control characters are still escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.MakeReadOnly();
        return options;
    }
}
