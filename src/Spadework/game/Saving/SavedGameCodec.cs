using System.Buffers;
using System.Text.Json;
using Spadework.Game.Rules;
using static Spadework.Game.Saving.StoredJson;

namespace Spadework.Game.Saving;

/// <summary>
/// The JSON form of a <see cref="SavedGame"/>: one compact object, members in a fixed order, cards as suit letter
/// and value ("S14", "H2"). Reading refuses anything that is not that form (a damaged file) and, separately, a
/// version newer than this build's; whether the game it describes could happen is <see cref="SavedGameCheck"/>'s.
/// The last trick ("lastTrick") is optional and written only when there is one: older builds skip it, and a file
/// without it reads with none. One that is there but not in its form is left out alone, with what is wrong with it.
/// </summary>
public static class SavedGameCodec
{
    /// <summary>Far above what a game takes (some 2 KB).</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// The position is the meaning: ParseCard casts a letter's index to CardType, so 'H' at index 1
    /// becomes (CardType)1. Changing the order here or in the enum would make stored cards read as
    /// other suits.
    /// </summary>
    private const string Suits = "SHCD";

    public static byte[] Write(SavedGame game)
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("version", game.Version);
            w.WriteNumber("seed", game.Seed);
            w.WriteNumber("draws", game.Draws);
            w.WriteNumber("round", game.Round);
            w.WriteNumber("start", game.Start);
            w.WriteNumber("leader", game.Leader);
            w.WriteBoolean("scored", game.Scored);
            Hands(w, "hands", game.Hands);
            w.WriteStartArray("orders");
            foreach (var orders in game.Orders)
            {
                w.WriteStartArray();
                foreach (int order in orders) w.WriteNumberValue(order);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("table");
            foreach (var play in game.Table)
            {
                w.WriteStartObject();
                w.WriteNumber("seat", play.Seat);
                w.WriteString("card", play.Card.ToString());
                w.WriteNumber("order", play.Order);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            Ints(w, "bids", game.Bids);
            Ints(w, "tricks", game.Tricks);
            if (game.LastTrick is { } last) Write(w, last);
            w.WriteStartArray("rounds");
            foreach (var round in game.Rounds)
            {
                w.WriteStartObject();
                Ints(w, "bids", round.Bids);
                Ints(w, "tricks", round.Tricks);
                Floats(w, "scores", round.Scores);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            Floats(w, "totals", game.Totals);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Writes a named member, so it has to be called while the root object is open and no array is.
    /// </summary>
    private static void Write(Utf8JsonWriter w, TakenTrick trick)
    {
        w.WriteStartObject("lastTrick");
        w.WriteStartArray("plays");
        foreach (var play in trick.Plays)
        {
            w.WriteStartObject();
            w.WriteNumber("seat", play.Seat);
            w.WriteString("card", play.Card.ToString());
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("winner", trick.Winner);
        w.WriteEndObject();
    }

    /// <summary>The game in <paramref name="bytes"/>, or null with what is wrong; <paramref name="newer"/> tells a newer version from damage.</summary>
    public static SavedGame? Read(ReadOnlySpan<byte> bytes, out string? problem, out bool newer) =>
        Read(bytes, out problem, out newer, out _);

    /// <summary>The same, and what was wrong with a last trick that is there but was left out.</summary>
    public static SavedGame? Read(ReadOnlySpan<byte> bytes, out string? problem, out bool newer, out string? lastTrickProblem)
    {
        newer = false;
        lastTrickProblem = null;
        problem = null;
        if (bytes.Length > MaxBytes)
        {
            problem = $"larger than {MaxBytes} bytes";
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            int version = Int(root, "version");
            if (version > SavedGame.CurrentVersion)
            {
                newer = true;
                problem = $"written by a newer version ({version})";
                return null;
            }
            if (version < 1) throw new FormatException($"version {version}");

            var hands = new List<IReadOnlyList<CardFace>>();
            foreach (var hand in Array(root, "hands"))
            {
                if (hand.ValueKind != JsonValueKind.Array) throw new FormatException("a hand is not a list");
                var cards = new List<CardFace>();
                foreach (var card in hand.EnumerateArray()) cards.Add(StoredJson.Card(card));
                hands.Add(cards);
            }
            var orders = new List<IReadOnlyList<int>>();
            foreach (var hand in Array(root, "orders"))
            {
                if (hand.ValueKind != JsonValueKind.Array) throw new FormatException("a hand's orders are not a list");
                orders.Add(hand.EnumerateArray().Select(e => e.GetInt32()).ToArray());
            }
            var table = new List<TablePlay>();
            foreach (var play in Array(root, "table"))
                table.Add(new TablePlay(Int(play, "seat"), StoredJson.Card(Member(play, "card")), Int(play, "order")));
            var rounds = new List<FinishedRound>();
            foreach (var round in Array(root, "rounds"))
                rounds.Add(new FinishedRound(Ints(round, "bids"), Ints(round, "tricks"), Floats(round, "scores")));

            return new SavedGame(
                version,
                Int(root, "seed"),
                Member(root, "draws").GetInt64(),
                Int(root, "round"),
                Int(root, "start"),
                Int(root, "leader"),
                Member(root, "scored").GetBoolean(),
                hands,
                orders,
                table,
                Ints(root, "bids"),
                Ints(root, "tricks"),
                rounds,
                Floats(root, "totals"),
                LastTrick(root, out lastTrickProblem));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static TakenTrick? LastTrick(JsonElement root, out string? problem)
    {
        problem = null;
        if (!root.TryGetProperty("lastTrick", out var trick)) return null;
        try
        {
            var plays = new List<TakenPlay>(4);
            foreach (var play in Array(trick, "plays")) plays.Add(new TakenPlay(Int(play, "seat"), StoredJson.Card(Member(play, "card"))));
            return new TakenTrick(plays, Int(trick, "winner"));
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A card's text form ("S14"), or an exception for anything else.</summary>
    public static CardFace ParseCard(string? text)
    {
        if (text is not { Length: >= 2 and <= 3 }) throw new FormatException($"not a card: \"{text}\"");
        int suit = Suits.IndexOf(text[0], StringComparison.Ordinal);
        // Keeps one spelling per card: "S14" gives index 0 and value 14, while "S1" falls below 2,
        // "S02" is stopped by its leading zero and "S+5" by NumberStyles.None, which allows no
        // sign or spaces.
        if (suit < 0 || !int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int value)
            || value < 2 || value > 14 || text[1] == '0')
            throw new FormatException($"not a card: \"{text}\"");
        return new CardFace((CardType)suit, value);
    }
}
