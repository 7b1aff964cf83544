namespace Spadework.Game.History;

/// <summary>What the statistics panel reads from the history: win rate, average and best total, bids made, the recent totals.</summary>
public sealed record HistorySummary(int Games, double WinRate, double AverageTotal, double BestTotal, double BidsMadeShare, IReadOnlyList<double> RecentTotals)
{
    /// <summary>The opponents' level of each game in <see cref="RecentTotals"/>.</summary>
    public IReadOnlyList<Expert.PlayLevel> RecentLevels { get; init; } = Array.Empty<Expert.PlayLevel>();

    public const int ChartGames = 20;

    public static HistorySummary Of(IReadOnlyList<FinishedGame> games)
    {
        if (games.Count == 0) return new HistorySummary(0, 0, 0, 0, 0, Array.Empty<double>());
        int bids = games.Sum(g => g.BidsMade + g.BidsMissed);
        var recent = games.Skip(Math.Max(0, games.Count - ChartGames)).ToArray();
        return new HistorySummary(
            games.Count,
            games.Count(g => g.Place == 1) / (double)games.Count,
            games.Average(g => g.Total),
            games.Max(g => g.Total),
            bids == 0 ? 0 : games.Sum(g => g.BidsMade) / (double)bids,
            recent.Select(g => g.Total).ToArray())
        {
            RecentLevels = recent.Select(g => g.Level).ToArray(),
        };
    }
}
