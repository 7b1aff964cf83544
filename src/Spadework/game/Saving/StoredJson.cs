using System.Text.Json;
using Spadework.Game.Rules;

namespace Spadework.Game.Saving;

/// <summary>
/// The pieces both forms of the kept game are read and written with: a member that must be there, a list that
/// must be one, numbers and cards ("S14"), and lists of hands. Anything not of its form is a <see cref="FormatException"/>.
/// </summary>
internal static class StoredJson
{
    public static CardFace Card(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? SavedGameCodec.ParseCard(e.GetString()) : throw new FormatException("a card is not a text");

    public static JsonElement Member(JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new FormatException($"no object around \"{name}\"");
        return obj.TryGetProperty(name, out var value) ? value : throw new FormatException($"\"{name}\" is missing");
    }

    public static int Int(JsonElement obj, string name) => Member(obj, name).GetInt32();

    public static JsonElement.ArrayEnumerator Array(JsonElement obj, string name)
    {
        var value = Member(obj, name);
        return value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw new FormatException($"\"{name}\" is not a list");
    }

    public static int[] Ints(JsonElement obj, string name) => Array(obj, name).Select(e => e.GetInt32()).ToArray();

    public static float[] Floats(JsonElement obj, string name) => Array(obj, name).Select(e => e.GetSingle()).ToArray();

    public static void Ints(Utf8JsonWriter w, string name, IEnumerable<int> values)
    {
        w.WriteStartArray(name);
        foreach (int v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    public static void Floats(Utf8JsonWriter w, string name, IEnumerable<float> values)
    {
        w.WriteStartArray(name);
        foreach (float v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>A list of hands, each a list of cards.</summary>
    public static void Hands(Utf8JsonWriter w, string name, IEnumerable<IEnumerable<CardFace>> hands)
    {
        w.WriteStartArray(name);
        foreach (var hand in hands)
        {
            w.WriteStartArray();
            foreach (var card in hand) w.WriteStringValue(card.ToString());
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }
}
