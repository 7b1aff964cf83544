using System.Buffers;
using System.Text.Json;
using Spadework.Game.History;

namespace Spadework.Game.Saving;

/// <summary>
/// A finished game while it is being counted: what "game.json" holds from the game's end until the statistics and
/// the history both have it on disk. Its entry and whether the user won are all the counting needs, so a start that
/// finds it (the game was stopped in between) finishes the counting where it is not yet done and offers nothing to
/// continue; <see cref="Game"/> (the game's <see cref="Play.GameState.Id"/>) tells where it is done already.
/// </summary>
public sealed record GameCount(int Game, bool Won, FinishedGame Entry)
{
    public byte[] Write()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("version", GameStateCodec.Version);
            w.WriteStartObject("counting");
            w.WriteNumber("game", Game);
            w.WriteBoolean("won", Won);
            w.WritePropertyName("entry");
            HistoryFile.WriteEntry(w, Entry);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Whether the stored object is a game being counted rather than one being played.</summary>
    public static bool IsCount(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("counting", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static GameCount? Read(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
            using var doc = JsonDocument.ParseValue(ref reader);
            var counting = doc.RootElement.GetProperty("counting");
            int game = counting.GetProperty("game").GetInt32();
            bool won = counting.GetProperty("won").GetBoolean();
            var entry = HistoryFile.ReadGame(counting.GetProperty("entry"));
            if (entry is not { } finished || finished.Game != game) throw new FormatException("the game's entry is not one");
            return new GameCount(game, won, finished);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            problem = e.Message;
            return null;
        }
    }
}
