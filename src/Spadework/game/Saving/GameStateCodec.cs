using System.Buffers;
using System.Collections.Immutable;
using System.Text.Json;
using Spadework.Game.Play;
using Spadework.Game.Rules;
using static Spadework.Game.Saving.StoredJson;

namespace Spadework.Game.Saving;

/// <summary>
/// The stored form of a <see cref="GameState"/> (version 2 of "game.json"): the seed, the count of samples, and
/// each round as dealt and played: the seat the deal chose, the count of samples at its deal, the four hands
/// dealt, the bids by seat, every card played in order (with the generator's count once it was played), the tricks
/// collected and, once scored, its score. Cards
/// are written as suit letter and value ("S14"). Reading replays every step through the value's own rules, so a
/// file that describes a game that cannot happen, or hands its seed did not deal, is refused.
/// </summary>
public static class GameStateCodec
{
    public const int Version = 2;

    public static byte[] Write(GameState game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteNumber("seed", game.Seed);
            w.WriteNumber("draws", game.Draws);
            if (game.Undone) w.WriteBoolean("undo", true);
            w.WriteStartArray("rounds");
            foreach (var round in game.Rounds) Write(w, round);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void Write(Utf8JsonWriter w, RoundState round)
    {
        w.WriteStartObject();
        w.WriteNumber("start", round.Start);
        w.WriteNumber("drawsAtDeal", round.DrawsAtDeal);
        Hands(w, "deal", round.Deal.Select(hand => (IEnumerable<CardFace>)hand));
        Ints(w, "bids", round.Bids);
        w.WriteStartArray("plays");
        foreach (var play in round.Plays)
        {
            w.WriteStartArray();
            w.WriteNumberValue(play.Seat);
            w.WriteStringValue(play.Card.ToString());
            w.WriteNumberValue(play.Draws);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteNumber("collected", round.Collected);
        if (round.Score is { } score)
        {
            w.WriteStartObject("score");
            Ints(w, "bids", score.Bids);
            Ints(w, "tricks", score.Tricks);
            Floats(w, "scores", score.Scores);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>The "version" of a stored game, or null when the bytes are not an object with a whole-number version.</summary>
    public static int? VersionOf(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("version", out var v)
                && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int version) ? version : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The game in <paramref name="bytes"/>, replayed step by step; null with what is wrong (<paramref name="impossible"/> tells a game that cannot happen from a damaged form).</summary>
    public static GameState? Read(ReadOnlySpan<byte> bytes, out string? problem, out bool impossible)
    {
        problem = null;
        impossible = false;
        List<StoredRound> rounds;
        int seed;
        long draws;
        bool undone = false;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            if (Member(root, "version").GetInt32() != Version) throw new FormatException("not version " + Version);
            seed = Member(root, "seed").GetInt32();
            draws = Member(root, "draws").GetInt64();
            rounds = Array(root, "rounds").Select(ReadRound).ToList();
            if (root.TryGetProperty("undo", out var undo)) undone = undo.GetBoolean();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
        impossible = true;
        try
        {
            return Replay(seed, draws, rounds) with { Undone = undone };
        }
        catch (IllegalStepException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private sealed record StoredRound(int Start, long DrawsAtDeal, CardFace[][] Deal, int[] Bids, PlayedCard[] Plays, int Collected, FinishedRound? Score);

    private static StoredRound ReadRound(JsonElement round)
    {
        var deal = Array(round, "deal").Select(hand =>
            hand.ValueKind == JsonValueKind.Array ? hand.EnumerateArray().Select(StoredJson.Card).ToArray() : throw new FormatException("a hand is not a list")).ToArray();
        var plays = Array(round, "plays").Select(play =>
        {
            if (play.ValueKind != JsonValueKind.Array || play.GetArrayLength() != 3) throw new FormatException("a card played is not [seat, card, draws]");
            return new PlayedCard(play[0].GetInt32(), StoredJson.Card(play[1]), play[2].GetInt64());
        }).ToArray();
        FinishedRound? score = null;
        if (round.TryGetProperty("score", out var s))
            score = new FinishedRound(Ints(s, "bids"), Ints(s, "tricks"), Floats(s, "scores"));
        return new StoredRound(Member(round, "start").GetInt32(), Member(round, "drawsAtDeal").GetInt64(), deal, Ints(round, "bids"),
            plays, Member(round, "collected").GetInt32(), score);
    }

    /// <summary>Every step again, through the rules: the deal, the bids in bidding order, the cards with their collections, the score.</summary>
    private static GameState Replay(int seed, long draws, List<StoredRound> rounds)
    {
        if (draws < 0 || draws > SavedGameCheck.MaxDraws) throw new IllegalStepException($"a count of {draws} draws");
        if (rounds.Count is < 1 or > GameState.RoundsInGame) throw new IllegalStepException($"{rounds.Count} rounds");
        var game = GameState.New(seed, 0);
        int known = 0;
        while (known < rounds.Count && rounds[known].Deal.Length == 0) known++;
        if (known > 0) game = GameState.FromScoredRounds(seed, 0, rounds.Take(known).Select(ScoreOnly).ToArray());
        for (int r = known; r < rounds.Count; r++)
        {
            var stored = rounds[r];
            if (stored.DrawsAtDeal < 0 || stored.DrawsAtDeal > draws) throw new IllegalStepException($"round {r + 1} dealt at {stored.DrawsAtDeal} draws");
            game = game.Deal(stored.Start, stored.Deal, stored.DrawsAtDeal, stored.DrawsAtDeal);
            if (!Dealing.Replays(seed, game.Round!)) throw new IllegalStepException($"round {r + 1}'s hands are not those its seed deals");
            if (stored.Bids.Length != GameState.Seats) throw new IllegalStepException("not four bids");
            for (int k = 0; k < GameState.Seats; k++)
            {
                int seat = (stored.Start + k) % GameState.Seats;
                if (stored.Bids[seat] != 0)
                {
                    game = game.Bid(seat, stored.Bids[seat], stored.DrawsAtDeal);
                    continue;
                }
                // The seats after the first that has not bid have not bid either.
                for (int j = k + 1; j < GameState.Seats; j++)
                    if (stored.Bids[(stored.Start + j) % GameState.Seats] != 0) throw new IllegalStepException("bids not placed in bidding order");
                break;
            }
            if (stored.Collected < 0 || stored.Collected > GameState.HandSize || stored.Plays.Length > stored.Collected * GameState.Seats + GameState.Seats
                || stored.Plays.Length < stored.Collected * GameState.Seats)
                throw new IllegalStepException($"{stored.Plays.Length} cards played and {stored.Collected} tricks collected");
            long before = stored.DrawsAtDeal;
            for (int i = 0; i < stored.Plays.Length; i++)
            {
                long after = stored.Plays[i].Draws;
                if (after < before || after > draws) throw new IllegalStepException($"card {i + 1} of round {r + 1} played at {after} draws");
                game = game.PlayCard(stored.Plays[i].Seat, stored.Plays[i].Card, after);
                before = after;
                if (i % GameState.Seats == GameState.Seats - 1 && i / GameState.Seats < stored.Collected) game = game.Collect(stored.DrawsAtDeal);
            }
            if (stored.Score != null)
            {
                game = game.ScoreRound(stored.DrawsAtDeal);
                if (!SameScore(game.Round!.Score!, stored.Score)) throw new IllegalStepException($"round {r + 1}'s score is not what its bids and tricks give");
            }
            else if (r != rounds.Count - 1)
            {
                throw new IllegalStepException($"round {r + 1} is not scored but a later round is dealt");
            }
        }
        if (game.IsOver) throw new IllegalStepException("the last round is scored: the game is over");
        return game with { Draws = draws };
    }

    /// <summary>A round known only by its score: bids in range, thirteen tricks, each score what its bid and tricks give.</summary>
    private static FinishedRound ScoreOnly(StoredRound stored)
    {
        if (stored.Score is not { } score || stored.Plays.Length != 0) throw new IllegalStepException("a round with no deal that is not only a score");
        if (score.Bids.Count != GameState.Seats || score.Tricks.Count != GameState.Seats || score.Scores.Count != GameState.Seats)
            throw new IllegalStepException("a score not of four seats");
        if (score.Tricks.Any(t => t < 0) || score.Tricks.Sum() != GameState.HandSize) throw new IllegalStepException("a scored round whose tricks are not 13");
        for (int s = 0; s < GameState.Seats; s++)
        {
            int highest = s == 0 ? GameState.UserMaxBid : GameState.BotMaxBid;
            if (score.Bids[s] < 1 || score.Bids[s] > highest) throw new IllegalStepException($"a bid of {score.Bids[s]} for seat {s}");
            if (score.Scores[s] != ScoreRule.Score(score.Bids[s], score.Tricks[s])) throw new IllegalStepException("a score that its bid and tricks do not give");
        }
        return score;
    }

    private static bool SameScore(FinishedRound a, FinishedRound b) =>
        a.Bids.SequenceEqual(b.Bids) && a.Tricks.SequenceEqual(b.Tricks) && a.Scores.SequenceEqual(b.Scores);
}
