using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Spadework.Game.History;

/// <summary>
/// The history's file format: {"games":[{"date":"2026-12-23T16:40:00+00:00","total":12.3,"place":1,"bidsMade":4,
/// "bidsMissed":1}, ...]}, oldest first. Reading checks every field; anything off makes the whole file damaged.
/// </summary>
public static class HistoryFile
{
    public static byte[] Write(IReadOnlyList<FinishedGame> games)
    {
        using var buffer = new MemoryStream();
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
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The games in the file, or null with what is wrong with it.</summary>
    public static List<FinishedGame>? Read(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("games", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                problem = "expected an object with a \"games\" array";
                return null;
            }
            var games = new List<FinishedGame>(list.GetArrayLength());
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var game = ReadGame(entry);
                if (game == null)
                {
                    problem = $"game {index} is not a valid entry";
                    return null;
                }
                games.Add(game.Value);
                index++;
            }
            return games;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static FinishedGame? ReadGame(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        if (!entry.TryGetProperty("date", out var date) || date.ValueKind != JsonValueKind.String
            || !DateTimeOffset.TryParse(date.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when))
            return null;
        if (!entry.TryGetProperty("total", out var total) || total.ValueKind != JsonValueKind.Number || !total.TryGetDouble(out double sum)
            || !double.IsFinite(sum))
            return null;
        int? place = Whole(entry, "place", 1, 4), made = Whole(entry, "bidsMade", 0, 5), missed = Whole(entry, "bidsMissed", 0, 5);
        if (place == null || made == null || missed == null || made + missed > 5) return null;
        return new FinishedGame(when, sum, place.Value, made.Value, missed.Value);
    }

    private static int? Whole(JsonElement entry, string name, int min, int max) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= min && n <= max
            ? n
            : null;
}
