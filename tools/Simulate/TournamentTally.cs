using System.Globalization;
using Spadework.Game.Expert;
using Spadework.Game.Rules;

namespace Spadework.Tools.Simulate;

/// <summary>
/// A tournament's counts per seat: games, wins (rank 1 in the final ranking), the round scores and the bids made.
/// A job writes one line per game; the tournament adds the lines up in game order.
/// </summary>
public sealed class TournamentTally
{
    private const string Prefix = "tournament-game ";
    private readonly int[] _wins = new int[4];
    private readonly double[] _scores = new double[4];
    private readonly int[] _made = new int[4];
    private int _rounds;

    public int Games { get; private set; }

    /// <summary>One game's line: its number, the winner's seat, then per seat the sum of its round scores and the bids it made.</summary>
    public static string GameLine(int game, int winner, IReadOnlyList<RoundRecord> rounds)
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string> { game.ToString(inv), winner.ToString(inv), rounds.Count.ToString(inv) };
        for (int s = 0; s < 4; s++)
        {
            double score = rounds.Sum(r => (double)NumberText.Parse(r.Scores[s]));
            int made = rounds.Count(r => r.Won[s] >= r.Bids[s]);
            parts.Add(score.ToString("R", inv));
            parts.Add(made.ToString(inv));
        }
        return Prefix + string.Join(' ', parts);
    }

    /// <summary>Adds a game line; false for any other line.</summary>
    public bool Add(string line, out int game)
    {
        game = 0;
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var inv = CultureInfo.InvariantCulture;
        var parts = line[Prefix.Length..].Split(' ');
        game = int.Parse(parts[0], inv);
        _wins[int.Parse(parts[1], inv)]++;
        _rounds += int.Parse(parts[2], inv);
        for (int s = 0; s < 4; s++)
        {
            _scores[s] += double.Parse(parts[3 + 2 * s], inv);
            _made[s] += int.Parse(parts[4 + 2 * s], inv);
        }
        Games++;
        return true;
    }

    /// <summary>One line per seat: <c>seat=.. level=.. games=.. wins=.. win_rate=.. ci95=lo-hi mean_round_score=.. bids_made=..</c>.</summary>
    public IEnumerable<string> SeatLines(IReadOnlyList<PlayLevel> levels)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int s = 0; s < 4; s++)
        {
            double rate = Games == 0 ? 0 : (double)_wins[s] / Games;
            var (lo, hi) = Wilson(_wins[s], Games);
            yield return string.Create(inv,
                $"seat={SeatRanking.NameOf(s)} level={levels[s].ToString().ToLowerInvariant()} games={Games} wins={_wins[s]} win_rate={rate:F3} " +
                $"ci95={lo:F3}-{hi:F3} mean_round_score={(_rounds == 0 ? 0 : _scores[s] / _rounds):F3} bids_made={(_rounds == 0 ? 0 : (double)_made[s] / _rounds):F3}");
        }
    }

    /// <summary>The Wilson score interval at 95 %.</summary>
    public static (double Low, double High) Wilson(int successes, int trials)
    {
        if (trials == 0) return (0, 1);
        const double z = 1.959963984540054;
        double n = trials, p = successes / n;
        double centre = p + z * z / (2 * n);
        double spread = z * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n));
        double denominator = 1 + z * z / n;
        return (Math.Max(0, (centre - spread) / denominator), Math.Min(1, (centre + spread) / denominator));
    }
}
