using System.Text.Json;
using Spadework.Engine.Diagnostics;

namespace Spadework.Services.Clients;

/// <summary>The remote configuration as served: one JSON object whose members are numbers or strings.</summary>
public static class RemoteConfigDocument
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 4 };

    /// <summary>Key → long, double or string; a repeated key keeps its last value.</summary>
    /// <exception cref="InvalidDataException">Not JSON, text that cannot be read, not an object, or a member of another kind.</exception>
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
            // The reader quotes the offending text, which comes from the server.
            throw new InvalidDataException("The remote configuration is not JSON: " + LogText.Printable(e.Message), e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"The remote configuration is a JSON {Kind(root.ValueKind)}, not an object of numbers and strings");

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            try
            {
                foreach (var member in root.EnumerateObject())
                    values[member.Name] = Read(member);
            }
            catch (InvalidOperationException e)
            {
                // The parser leaves names and strings to be decoded when they are read: bad UTF-8 or a lone surrogate shows here.
                throw new InvalidDataException("The remote configuration holds text that cannot be read: " + LogText.Printable(e.Message), e);
            }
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
                throw new InvalidDataException($"The remote configuration value of \"{LogText.Printable(member.Name)}\" is a number out of range");
            default:
                throw new InvalidDataException(
                    $"The remote configuration value of \"{LogText.Printable(member.Name)}\" is a JSON {Kind(value.ValueKind)}, not a number or a string");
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
