/*
 * Runs seeded simulations in a temporary folder and judges the JSON lines they write, without a
 * stored expected result. Two tests compare whole outputs byte for byte: one for repeatability by
 * seed, one for equality between the two ways of stepping time. The third parses the lines and
 * plays referee. It hands each round to CheckRound, which works out bids, legal plays, trick
 * winners and scores from the recorded cards and adds the scores to the game's totals. Those
 * totals then decide the ranking and win count expected in the game's closing line, so rounds must
 * be checked in order.
 */
using System.Globalization;
using System.Text.Json;

namespace Spadework.Tools.Simulate.Tests;

public class GameRecordsTests
{
    /// <summary>
    /// Indexed by seat number; seat 0 is the user, whose first places are counted as wins.
    /// </summary>
    private static readonly string[] SeatNames = { "You", "Right", "Top", "Left" };

    /// <summary>
    /// Returns the bytes only after simulator and writer are disposed, so output flushed on
    /// disposal is included. The folder name is new for each call, which keeps one run's files from
    /// reaching another, and the folder is deleted even when a run throws.
    /// </summary>
    private static (byte[] Records, SimulationSummary Summary) Simulate(int games, int seed, bool stepToNextEvent = true)
    {
        string folder = Path.Combine(Path.GetTempPath(), "spadework-simulate-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var buffer = new MemoryStream();
            SimulationSummary summary;
            using (var writer = new RecordWriter(buffer))
            using (var simulator = new GameSimulator(seed, folder, stepToNextEvent))
                summary = simulator.Run(games, writer);
            return (buffer.ToArray(), summary);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_records_byte_for_byte()
    {
        var first = Simulate(3, 42).Records;
        var second = Simulate(3, 42).Records;
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
        // A different seed must change the output; otherwise records that ignored the seed would
        // pass the comparison above.
        Assert.NotEqual(first, Simulate(3, 43).Records);
    }

    [Fact]
    public void Stepping_straight_to_each_timed_event_plays_the_same_games_as_fixed_frames()
    {
        Assert.Equal(Simulate(2, 9, stepToNextEvent: false).Records, Simulate(2, 9).Records);
    }

    [Fact]
    public void The_records_tell_complete_games_that_follow_the_rules()
    {
        var (bytes, summary) = Simulate(3, 7);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        Assert.EndsWith("\n", text);
        var lines = text.TrimEnd('\n').Split('\n');
        // Six lines a game: five rounds, then the game's result. Game 2, for example, has its
        // rounds at indexes 6 to 10 and its result at 11.
        Assert.Equal(3 * 6, lines.Length);
        int userWins = 0;

        for (int g = 1; g <= 3; g++)
        {
            var totals = new double[4];
            for (int r = 1; r <= 5; r++)
            {
                using var doc = JsonDocument.Parse(lines[(g - 1) * 6 + r - 1]);
                var round = doc.RootElement;
                Assert.Equal("round", round.GetProperty("type").GetString());
                Assert.Equal(g, round.GetProperty("game").GetInt32());
                Assert.Equal(r, round.GetProperty("round").GetInt32());
                CheckRound(round, totals);
            }

            using var gameDoc = JsonDocument.Parse(lines[g * 6 - 1]);
            var game = gameDoc.RootElement;
            Assert.Equal("game", game.GetProperty("type").GetString());
            var ranking = game.GetProperty("ranking").EnumerateArray().ToList();
            Assert.Equal(4, ranking.Count);
            // Rounding to four places removes floating-point residue from the sums, so equal
            // totals really tie; a tie goes to the higher seat number.
            var expectedOrder = Enumerable.Range(0, 4).OrderByDescending(s => Math.Round(totals[s], 4)).ThenByDescending(s => s).ToList();
            for (int k = 0; k < 4; k++)
            {
                int seat = ranking[k].GetProperty("seat").GetInt32();
                Assert.Equal(expectedOrder[k], seat);
                Assert.Equal(SeatNames[seat], ranking[k].GetProperty("name").GetString());
                Assert.Equal(totals[seat].ToString("F1", CultureInfo.InvariantCulture), ranking[k].GetProperty("total").GetString());
            }
            if (expectedOrder[0] == 0) userWins++;
            var stats = game.GetProperty("stats");
            // The statistics run on across the games of one simulation, so they are compared with
            // the running counts and not with 1.
            Assert.Equal(g, stats.GetProperty("prefs_totalGames").GetInt32());
            Assert.Equal(userWins, stats.GetProperty("prefs_winGames").GetInt32());
        }
        Assert.Equal(userWins, summary.UserWins);
        Assert.Equal(3, summary.Games);
    }

    private static void CheckRound(JsonElement round, double[] totals)
    {
        var hands = round.GetProperty("hands").EnumerateArray().Select(h => h.EnumerateArray().Select(c => c.GetString()!).ToList()).ToList();
        Assert.Equal(4, hands.Count);
        Assert.All(hands, h => Assert.Equal(13, h.Count));
        // Four hands of 13 with 52 different cards between them rule out a card dealt twice.
        Assert.Equal(52, hands.SelectMany(h => h).Distinct().Count());
        foreach (var hand in hands)
        {
            // Display order: spades, hearts, clubs, diamonds, each from the highest card down.
            var order = hand.Select(c => ("SHCD".IndexOf(c[0]), -int.Parse(c[1..], CultureInfo.InvariantCulture))).ToList();
            Assert.Equal(order.OrderBy(o => o.Item1).ThenBy(o => o.Item2), order);
        }

        var bids = round.GetProperty("bids").EnumerateArray().Select(b => b.GetInt32()).ToArray();
        // Every seat, the user included, bids the bots' rule here.
        for (int s = 0; s < 4; s++) Assert.Equal(Math.Min(RuleBid(hands[s]), 8), bids[s]);

        int leader = round.GetProperty("start").GetInt32();
        // Sets copied from the hands, from which each played card is removed; a card played twice
        // or never held fails at the removal.
        var held = hands.Select(h => h.ToHashSet()).ToArray();
        var won = new int[4];
        var tricks = round.GetProperty("tricks").EnumerateArray().ToList();
        Assert.Equal(13, tricks.Count);
        foreach (var trick in tricks)
        {
            Assert.Equal(leader, trick.GetProperty("leader").GetInt32());
            var plays = trick.GetProperty("plays").EnumerateArray().Select(p => (Seat: p[0].GetInt32(), Card: p[1].GetString()!)).ToList();
            // Play goes round by rising seat number, wrapping after 3: leader 2 gives 2, 3, 0, 1.
            Assert.Equal(Enumerable.Range(0, 4).Select(k => (leader + k) % 4), plays.Select(p => p.Seat));
            char led = plays[0].Card[0];
            foreach (var (seat, card) in plays)
            {
                Assert.True(held[seat].Remove(card), $"{card} is not in seat {seat}'s hand");
                // Follow suit; when void, trump if possible.
                bool legal = card[0] == led || (held[seat].All(c => c[0] != led) && (card[0] == 'S' || held[seat].All(c => c[0] != 'S')));
                Assert.True(legal, $"{card} by seat {seat} breaks the rule of play");
            }
            int winner = trick.GetProperty("winner").GetInt32();
            var spades = plays.Where(p => p.Card[0] == 'S').ToList();
            // Any spade beats the led suit; cards of other suits cannot win. The leader's own card
            // keeps the choice from being empty.
            var best = (spades.Count > 0 ? spades : plays.Where(p => p.Card[0] == led)).MaxBy(p => Value(p.Card));
            Assert.Equal(best.Seat, winner);
            won[winner]++;
            leader = winner;
        }
        Assert.All(held, h => Assert.Empty(h));
        Assert.Equal(won, round.GetProperty("won").EnumerateArray().Select(w => w.GetInt32()));

        var scores = round.GetProperty("scores").EnumerateArray().Select(s => s.GetString()!).ToArray();
        var totalTexts = round.GetProperty("totals").EnumerateArray().Select(s => s.GetString()!).ToArray();
        for (int s = 0; s < 4; s++)
        {
            // Falling short costs the bid: 3 tricks on a bid of 4 score -4. Extra tricks add
            // tenths, so 5 on a bid of 3 give 3.2. From ten extras on they add hundredths, as 10
            // tenths would read as a whole point: 11 on a bid of 1 give 1.1.
            double score = won[s] < bids[s] ? -bids[s] : bids[s] + (won[s] - bids[s]) / (won[s] - bids[s] >= 10 ? 100.0 : 10.0);
            Assert.Equal(score, double.Parse(scores[s], CultureInfo.InvariantCulture), 4);
            totals[s] += score;
            Assert.Equal(totals[s].ToString("F1", CultureInfo.InvariantCulture), totalTexts[s]);
        }
    }

    /// <summary>
    /// A card is a suit letter followed by its number, with 14 for the ace: "S14" gives 14.
    /// </summary>
    private static int Value(string card) => int.Parse(card[1..], CultureInfo.InvariantCulture);

    /// <summary>Voids, aces and short suits beside more spades, counted out again from the recorded hand.</summary>
    private static int RuleBid(List<string> hand)
    {
        int spades = hand.Count(c => c[0] == 'S');
        int bid = 0;
        foreach (char suit in "SHCD")
        {
            var cards = hand.Where(c => c[0] == suit).ToList();
            if (cards.Count == 0) { bid++; continue; }
            if (cards.Any(c => Value(c) == 14)) bid++;
            // Never true for spades themselves, since their count cannot exceed itself. Six spades
            // with the ace, two hearts with the ace, five clubs without it and no diamonds bid 1 +
            // 2 + 0 + 1 = 4.
            if (cards.Count <= 2 && spades > cards.Count) bid++;
        }
        return Math.Max(1, bid);
    }
}
