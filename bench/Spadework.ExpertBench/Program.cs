/*
 * Runs seeded games in one of two modes, after reading its options. With --match it plays the
 * given levels against each other, prints results per seat and returns. Otherwise it first plays
 * games only to record the Expert seat's decisions, then replays those decisions one by one under
 * a timer. Decide repeats a recorded decision, and Report sorts the times and prints their
 * percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using Spadework.Game.Expert;

// Decision time of the Expert engine over the positions of seeded games, and a quick pure-model match.
//   dotnet run -c Release --project bench/Spadework.ExpertBench -- [--games 200] [--seed 1] [--match LEVELS]
// Run it on one core for the per-decision figures: taskset -c 2 dotnet run ...
int games = 200;
long seed = 1;
string? match = null;
// The defaults come from the engine's own settings, so a run without these options measures the
// Expert as configured there.
int cardDeals = ExpertSettings.Default.CardDeals, bidDeals = ExpertSettings.Default.BidDeals;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--games": games = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seed": seed = long.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--match": match = args[i + 1]; break;
        case "--card-deals": cardDeals = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--bid-deals": bidDeals = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: ExpertBench [--games N] [--seed S] [--match expert,standard,standard,standard] [--card-deals N] [--bid-deals N]");
            return 2;
    }
}
var inv = CultureInfo.InvariantCulture;
var settings = new ExpertSettings(cardDeals, bidDeals);

if (match != null)
{
    // The loops below read seats 0 to 3, so the list must name four levels, in seat order.
    var levels = match.Split(',').Select(l => Enum.Parse<PlayLevel>(l, ignoreCase: true)).ToArray();
    var wins = new int[4];
    var totals = new double[4];
    var made = new int[4];
    var clock = Stopwatch.StartNew();
    for (int g = 1; g <= games; g++)
    {
        // Spreads the game seeds out: seed 1 plays from 1,000,004 and seed 2 from 2,000,007, so
        // runs with different seeds share no games until a run exceeds a million.
        var result = new PureMatch(levels, new ExpertPlayer(settings)).Play(seed * 1_000_003 + g);
        wins[result.Ranking[0]]++;
        for (int s = 0; s < 4; s++)
        {
            totals[s] += result.Totals[s];
            made[s] += result.BidsMade[s];
        }
    }
    for (int s = 0; s < 4; s++)
        Console.WriteLine(string.Create(inv, $"seat={s} level={levels[s]} wins={wins[s]} win_rate={(double)wins[s] / games:F3} mean_total={totals[s] / games:F2} bids_made={made[s] / (5.0 * games):F3}"));
    Console.WriteLine(string.Create(inv, $"seconds={clock.Elapsed.TotalSeconds:F1}"));
    return 0;
}

// The positions: every decision of the Expert seat in games of one Expert against three Standard seats.
var decisions = new List<MatchDecision>();
// Positions are collected in full before timing starts, so the play of the other seats is not in
// the figures.
var gather = new PureMatch(new[] { PlayLevel.Expert, PlayLevel.Standard, PlayLevel.Standard, PlayLevel.Standard }, new ExpertPlayer(settings))
{
    Deciding = d => decisions.Add(d),
};
for (int g = 1; g <= games; g++) gather.Play(seed * 1_000_003 + g);

var expert = new ExpertPlayer(settings);
var cardTimes = new List<double>();
var bidTimes = new List<double>();
// A few decisions first, so the figures are of compiled code.
foreach (var d in decisions.Take(50)) Decide(d);
// Counts this thread's allocations only, including any growth of the two time lists.
long allocated = GC.GetAllocatedBytesForCurrentThread();
foreach (var d in decisions)
{
    long start = Stopwatch.GetTimestamp();
    Decide(d);
    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    (d.IsBid ? bidTimes : cardTimes).Add(ms);
}
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
Report("card", cardTimes);
Report("bid", bidTimes);
Console.WriteLine(string.Create(inv, $"games={games} decisions={decisions.Count} processors={Environment.ProcessorCount} allocated_bytes_per_decision={allocated / Math.Max(1, decisions.Count)}"));
return 0;

// Replays with the seed stored in the decision, so the warm-up and the timed pass get the same
// input.
void Decide(MatchDecision d)
{
    if (d.IsBid) expert.ChooseBid(d.View, d.Seed, 1, Decision.HighestBid(d.View.Seat));
    else expert.ChooseCard(d.View, d.Seed);
}

void Report(string kind, List<double> times)
{
    times.Sort();
    // Nearest rank in the sorted list: of 150 times, q 0.99 gives 148.5, rounded up to 149, so
    // index 148.
    double At(double q) => times[Math.Min(times.Count - 1, (int)Math.Ceiling(q * times.Count) - 1)];
    Console.WriteLine(string.Create(inv,
        $"decision={kind} n={times.Count} median_ms={At(0.5):F2} p99_ms={At(0.99):F2} max_ms={times[^1]:F2} mean_ms={times.Average():F2}"));
}
