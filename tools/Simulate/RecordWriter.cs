/*
 * Serialises rounds and games as JSON lines on a stream the caller supplies. Each public write
 * method calls Begin, fills in one object and calls End, which copies the finished bytes and a
 * newline to the stream. The buffer and JSON writer are shared and reused by all records, so
 * records must be written one after another, not from several threads at once.
 */
using System.Buffers;
using System.Text.Json;

namespace Spadework.Tools.Simulate;

/// <summary>Writes one compact JSON object per line; the same calls always give the same bytes.</summary>
public sealed class RecordWriter : IDisposable
{
    private static readonly byte[] NewLine = { (byte)'\n' };
    private readonly Stream _output;
    /// <summary>
    /// 4096 is only the starting capacity; the buffer grows when a record is longer.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;

    public RecordWriter(Stream output)
    {
        _output = output;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = false });
    }

    public void WriteRound(int game, RoundRecord round)
    {
        var w = Begin();
        w.WriteString("type", "round");
        w.WriteNumber("game", game);
        w.WriteNumber("round", round.Round);
        w.WriteNumber("start", round.Start);
        w.WriteStartArray("hands");
        foreach (var hand in round.Hands) Strings(w, hand);
        w.WriteEndArray();
        Numbers(w, "bids", round.Bids);
        w.WriteStartArray("tricks");
        foreach (var trick in round.Tricks)
        {
            w.WriteStartObject();
            w.WriteNumber("leader", trick.Leader);
            w.WriteStartArray("plays");
            // A play becomes a two-element array, seat number then card text, and its position in
            // "plays" keeps the order of play.
            foreach (var (seat, card) in trick.Plays)
            {
                w.WriteStartArray();
                w.WriteNumberValue(seat);
                w.WriteStringValue(card);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteNumber("winner", trick.Winner);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        Numbers(w, "won", round.Won);
        // Strings opens an array without a name, so the property name has to be written first.
        // Scores and totals stay JSON strings, while bids and won are numbers.
        w.WritePropertyName("scores");
        Strings(w, round.Scores);
        w.WritePropertyName("totals");
        Strings(w, round.Totals);
        End();
    }

    public void WriteGame(int game, GameRecord record)
    {
        var w = Begin();
        w.WriteString("type", "game");
        w.WriteNumber("game", game);
        w.WriteStartArray("ranking");
        foreach (var rank in record.Ranking)
        {
            w.WriteStartObject();
            w.WriteNumber("seat", rank.Seat);
            w.WriteString("name", rank.Name);
            w.WriteString("total", rank.Total);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("stats");
        w.WriteNumber("prefs_totalGames", record.TotalGames);
        w.WriteNumber("prefs_winGames", record.WinGames);
        w.WriteNumber("prefs_highestBid", record.HighestBid);
        w.WriteEndObject();
        End();
    }

    /// <summary>
    /// Flushes the stream but leaves it open, since closing it is up to whoever passed it in.
    /// Finished records have already been handed to the stream by End.
    /// </summary>
    public void Dispose()
    {
        _json.Dispose();
        _output.Flush();
    }

    private Utf8JsonWriter Begin()
    {
        // Clearing drops the previous record's bytes, which would otherwise be written out again.
        // The reset lets the JSON writer start another root object; without it, its validation
        // would refuse a second one.
        _buffer.Clear();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        return _json;
    }

    private void End()
    {
        _json.WriteEndObject();
        // The JSON writer holds bytes back until flushed, so WrittenSpan is complete only after
        // this. Because the stream is touched only here, a record that throws halfway leaves no
        // partial line behind.
        _json.Flush();
        _output.Write(_buffer.WrittenSpan);
        _output.Write(NewLine);
    }

    private static void Strings(Utf8JsonWriter w, IReadOnlyList<string> values)
    {
        w.WriteStartArray();
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    private static void Numbers(Utf8JsonWriter w, string name, IReadOnlyList<int> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
