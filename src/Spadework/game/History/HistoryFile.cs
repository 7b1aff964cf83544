using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Spadework.Engine.Storage;

using Spadework.Game.Expert;

namespace Spadework.Game.History;

/// <summary>
/// The history's file format: {"games":[{"date":"2026-12-23T16:40:00+00:00","total":12.3,"place":1,"bidsMade":4,
/// "bidsMissed":1}, ...]}, oldest first. Reading keeps every entry that reads and makes sense; one that does not
/// (a field missing or of the wrong kind, a place outside 1 to 4, more than five bids, a total five rounds
/// cannot score) is skipped and named in the damage.
/// </summary>
public sealed class HistoryFile : IDataCodec<ImmutableList<FinishedGame>>
{
    /// <summary>Five rounds score at most 5 × 8.5 (bid 8, all 13 tricks) and at least 5 × −8.</summary>
    public const double LowestTotal = -40, HighestTotal = 42.5;

    public ImmutableList<FinishedGame> Empty => ImmutableList<FinishedGame>.Empty;

    public byte[] Encode(ImmutableList<FinishedGame> value) => Write(value);

    public ImmutableList<FinishedGame> Decode(ReadOnlySpan<byte> bytes, out string? damage)
    {
        var games = Read(bytes, out damage);
        return games.ToImmutableList();
    }

    public static byte[] Write(IReadOnlyList<FinishedGame> games)
    {
        using var buffer = new MemoryStream(64 + games.Count * 100);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("games");
            foreach (var game in games)
            {
                writer.WriteStartObject();
                writer.WriteString("date", game.Date.ToString("o", CultureInfo.InvariantCulture));
                writer.WriteNumber("total", Math.Round(game.Total, 2));
                writer.WriteNumber("place", game.Place);
                writer.WriteNumber("bidsMade", game.BidsMade);
                writer.WriteNumber("bidsMissed", game.BidsMissed);
                writer.WriteString("level", game.Level == PlayLevel.Expert ? "expert" : "standard");
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Every game that reads, oldest first; <paramref name="problem"/> says what did not (null for a sound file).</summary>
    public static List<FinishedGame> Read(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        var games = new List<FinishedGame>();
        var bad = new List<int>();
        bool sawGames = false;
        try
        {
            var reader = new Utf8JsonReader(bytes);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "expected an object with a \"games\" array";
                return games;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isGames = reader.ValueTextEquals("games"u8);
                reader.Read();
                if (!isGames || reader.TokenType != JsonTokenType.StartArray)
                {
                    reader.Skip();
                    continue;
                }
                sawGames = true;
                int index = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    using var entry = JsonDocument.ParseValue(ref reader);
                    var game = ReadGame(entry.RootElement);
                    if (game == null) bad.Add(index);
                    else games.Add(game.Value);
                    index++;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) problem = "the file ends early";
            else if (reader.Read()) problem = "text follows the object";
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            problem = Engine.Diagnostics.LogText.Printable(e.Message);
        }
        if (!sawGames && problem == null) problem = "expected an object with a \"games\" array";
        if (bad.Count > 0)
        {
            string entries = bad.Count == 1
                ? $"game {bad[0]} is not a valid entry"
                : $"games {string.Join(", ", bad.Take(5))}{(bad.Count > 5 ? ", ..." : "")} are not valid entries";
            problem = problem == null ? entries : entries + "; " + problem;
        }
        return games;
    }

    private static FinishedGame? ReadGame(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        if (!entry.TryGetProperty("date", out var date) || date.ValueKind != JsonValueKind.String
            || !DateTimeOffset.TryParse(date.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when))
            return null;
        if (!entry.TryGetProperty("total", out var total) || total.ValueKind != JsonValueKind.Number || !total.TryGetDouble(out double sum)
            || !double.IsFinite(sum) || sum < LowestTotal || sum > HighestTotal)
            return null;
        int? place = Whole(entry, "place", 1, 4), made = Whole(entry, "bidsMade", 0, 5), missed = Whole(entry, "bidsMissed", 0, 5);
        if (place == null || made == null || missed == null || made + missed > 5) return null;
        // Entries written before games had a level were all against the standard opponents.
        var level = PlayLevel.Standard;
        if (entry.TryGetProperty("level", out var kept))
        {
            string? name = kept.ValueKind == JsonValueKind.String ? kept.GetString() : null;
            if (name is not ("standard" or "expert")) return null;
            level = name == "expert" ? PlayLevel.Expert : PlayLevel.Standard;
        }
        return new FinishedGame(when, sum, place.Value, made.Value, missed.Value, level);
    }

    private static int? Whole(JsonElement entry, string name, int min, int max) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= min && n <= max
            ? n
            : null;
}
