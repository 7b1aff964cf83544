using System.Text.Json;
using Spadework.Engine.Diagnostics;

namespace Spadework.Services.Clients;

/// <summary>
/// The remote configuration as served: one JSON object whose members the game reads as numbers or strings.
/// A member of another kind (a boolean, null, an array, an object, a number out of range) does not refuse
/// the document: it is set aside in <see cref="Parsed.Unusable"/>, and the client decides whether a key it
/// knows is concerned.
/// </summary>
public static class RemoteConfigDocument
{
    /// <summary>Deep enough for any member value the game skips; the values it reads are flat.</summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>The usable values (key → long, double or string) and, for the other members, why not.</summary>
    public sealed record Parsed(IReadOnlyDictionary<string, object> Values, IReadOnlyDictionary<string, string> Unusable);

    /// <summary>Key → long, double or string; a repeated key keeps its last value.</summary>
    /// <exception cref="InvalidDataException">Not JSON, text that cannot be read, or not an object.</exception>
    public static IReadOnlyDictionary<string, object> Parse(byte[] utf8Json) => ParseAll(utf8Json).Values;

    /// <exception cref="InvalidDataException">Not JSON, text that cannot be read, or not an object.</exception>
    public static Parsed ParseAll(byte[] utf8Json)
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
            var unusable = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                foreach (var member in root.EnumerateObject())
                {
                    string? problem = TryRead(member, out object? value);
                    if (problem == null)
                    {
                        values[member.Name] = value!;
                        unusable.Remove(member.Name);
                    }
                    else
                    {
                        unusable[member.Name] = problem;
                        values.Remove(member.Name);
                    }
                }
            }
            catch (InvalidOperationException e)
            {
                // The parser leaves names and strings to be decoded when they are read: bad UTF-8 or a lone surrogate shows here.
                throw new InvalidDataException("The remote configuration holds text that cannot be read: " + LogText.Printable(e.Message), e);
            }
            return new Parsed(values, unusable);
        }
    }

    /// <summary>Null and the value, or what kind of member it is instead of a number or a string.</summary>
    private static string? TryRead(JsonProperty member, out object? result)
    {
        var value = member.Value;
        result = null;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                result = value.GetString()!;
                return null;
            case JsonValueKind.Number:
                if (value.TryGetInt64(out long whole)) result = whole;
                else if (value.TryGetDouble(out double number) && double.IsFinite(number)) result = number;
                return result == null ? "a number out of range" : null;
            default:
                return $"a JSON {Kind(value.ValueKind)}, not a number or a string";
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
