using System.Buffers;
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
/// <remarks>
/// A finished game never changes, so each entry is encoded once and kept: writing the history after a game
/// encodes that game alone and joins the kept entries. The entries are told apart exactly (the date's own offset,
/// the total's bits), never by the games' equality, which takes one instant in two offsets, or 0 and -0, for the same.
/// </remarks>
public sealed class HistoryFile : IDataCodec<ImmutableList<FinishedGame>>
{
    /// <summary>Five rounds score at most 5 × 8.5 (bid 8, all 13 tricks) and at least 5 × −8.</summary>
    public const double LowestTotal = -40, HighestTotal = 42.5;

    private static ReadOnlySpan<byte> Opening => "{\"games\":["u8;

    private static ReadOnlySpan<byte> Closing => "]}"u8;

    private readonly object _gate = new();
    private readonly Dictionary<FinishedGame, byte[]> _entries = new(ExactGame.Instance);

    public ImmutableList<FinishedGame> Empty => ImmutableList<FinishedGame>.Empty;

    public byte[] Encode(ImmutableList<FinishedGame> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            var pieces = ArrayPool<byte[]>.Shared.Rent(value.Count);
            int count = 0;
            try
            {
                foreach (var game in value)
                {
                    if (!_entries.TryGetValue(game, out var entry)) _entries.Add(game, entry = Entry(game));
                    pieces[count++] = entry;
                }
                byte[] file = Join(pieces.AsSpan(0, count));
                // The games that left the history (trimmed, cleared) go now and then, not at every write.
                if (_entries.Count > 2 * count + 64)
                {
                    _entries.Clear();
                    int i = 0;
                    foreach (var game in value) _entries.TryAdd(game, pieces[i++]);
                }
                return file;
            }
            finally
            {
                Array.Clear(pieces, 0, count);
                ArrayPool<byte[]>.Shared.Return(pieces);
            }
        }
    }

    public ImmutableList<FinishedGame> Decode(ReadOnlySpan<byte> bytes, out string? damage)
    {
        var games = Read(bytes, out damage);
        return games.ToImmutableList();
    }

    /// <summary>The file for <paramref name="games"/>, oldest first.</summary>
    public static byte[] Write(IReadOnlyList<FinishedGame> games)
    {
        ArgumentNullException.ThrowIfNull(games);
        return Join(games.Select(Entry).ToArray());
    }

    private static byte[] Join(ReadOnlySpan<byte[]> entries)
    {
        int length = Opening.Length + Closing.Length + Math.Max(0, entries.Length - 1);
        foreach (var entry in entries) length += entry.Length;
        var file = new byte[length];
        var rest = file.AsSpan();
        Opening.CopyTo(rest);
        rest = rest[Opening.Length..];
        for (int i = 0; i < entries.Length; i++)
        {
            if (i > 0)
            {
                rest[0] = (byte)',';
                rest = rest[1..];
            }
            entries[i].CopyTo(rest);
            rest = rest[entries[i].Length..];
        }
        Closing.CopyTo(rest);
        return file;
    }

    /// <summary>One game's object, as the file's writer has always written it.</summary>
    private static byte[] Entry(FinishedGame game)
    {
        var buffer = new ArrayBufferWriter<byte>(160);
        using (var writer = new Utf8JsonWriter(buffer)) WriteEntry(writer, game);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>One game's object (the kept game holds one while the game is being counted).</summary>
    public static void WriteEntry(Utf8JsonWriter writer, FinishedGame game)
    {
        ArgumentNullException.ThrowIfNull(writer);
        {
            writer.WriteStartObject();
            writer.WriteString("date", game.Date.ToString("o", CultureInfo.InvariantCulture));
            writer.WriteNumber("total", Math.Round(game.Total, 2));
            writer.WriteNumber("place", game.Place);
            writer.WriteNumber("bidsMade", game.BidsMade);
            writer.WriteNumber("bidsMissed", game.BidsMissed);
            writer.WriteString("level", game.Level == PlayLevel.Expert ? "expert" : "standard");
            if (game.Undone) writer.WriteBoolean("undo", true);
            if (game.Game is int id) writer.WriteNumber("game", id);
            writer.WriteEndObject();
        }
    }

    /// <summary>Two games are one entry only when every byte of their entries is sure to be the same.</summary>
    private sealed class ExactGame : IEqualityComparer<FinishedGame>
    {
        public static readonly ExactGame Instance = new();

        public bool Equals(FinishedGame x, FinishedGame y) =>
            x.Date.Ticks == y.Date.Ticks && x.Date.Offset == y.Date.Offset
            && BitConverter.DoubleToInt64Bits(x.Total) == BitConverter.DoubleToInt64Bits(y.Total)
            && x.Place == y.Place && x.BidsMade == y.BidsMade && x.BidsMissed == y.BidsMissed && x.Level == y.Level && x.Undone == y.Undone && x.Game == y.Game;

        public int GetHashCode(FinishedGame game) =>
            HashCode.Combine(game.Date.Ticks, game.Date.Offset, BitConverter.DoubleToInt64Bits(game.Total), game.Place, game.BidsMade, game.BidsMissed, HashCode.Combine(game.Level, game.Undone, game.Game));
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

    /// <summary>One game's object as <see cref="WriteEntry"/> writes it, or null when it is not one.</summary>
    public static FinishedGame? ReadGame(JsonElement entry)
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
        // Entries written before Undo was are of games played without it.
        bool undone = false;
        if (entry.TryGetProperty("undo", out var undo))
        {
            if (undo.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
            undone = undo.GetBoolean();
        }
        int? game = null;
        if (entry.TryGetProperty("game", out var id))
        {
            if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int n)) return null;
            game = n;
        }
        return new FinishedGame(when, sum, place.Value, made.Value, missed.Value, level, undone, game);
    }

    private static int? Whole(JsonElement entry, string name, int min, int max) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= min && n <= max
            ? n
            : null;
}
