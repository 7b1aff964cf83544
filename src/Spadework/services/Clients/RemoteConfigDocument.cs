using System.Text.Json;

namespace Spadework.Services.Clients;

/// <summary>The remote configuration as served: one JSON object whose members are numbers or strings.</summary>
public static class RemoteConfigDocument
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 4 };

    /// <summary>Key → long, double or string; a repeated key keeps its last value.</summary>
    /// <exception cref="InvalidDataException">Not JSON, not an object, or a member of another kind.</exception>
    public static IReadOnlyDictionary<string, object> Parse(byte[] utf8Json)
    {
        ArgumentNullException.ThrowIfNull(utf8Json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8Json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The remote configuration is not JSON: " + e.Message, e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"The remote configuration is a JSON {Kind(root.ValueKind)}, not an object of numbers and strings");

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
                values[member.Name] = Read(member);
            return values;
        }
    }

    private static object Read(JsonProperty member)
    {
        var value = member.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return value.GetString()!;
            case JsonValueKind.Number:
                if (value.TryGetInt64(out long whole)) return whole;
                if (value.TryGetDouble(out double number) && double.IsFinite(number)) return number;
                throw new InvalidDataException($"The remote configuration value of \"{member.Name}\" is a number out of range");
            default:
                throw new InvalidDataException(
                    $"The remote configuration value of \"{member.Name}\" is a JSON {Kind(value.ValueKind)}, not a number or a string");
        }
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        _ => "value",
    };
}
