namespace Spadework.Tools.Simulate;

/// <summary>One trick: its leader, the four plays in order (seat, card) and the seat it was collected to.</summary>
public sealed record TrickRecord(int Leader, IReadOnlyList<(int Seat, string Card)> Plays, int Winner);

/// <summary>One round as the table played it and the score table showed it.</summary>
public sealed record RoundRecord(
    int Round,
    int Start,
    IReadOnlyList<IReadOnlyList<string>> Hands,
    IReadOnlyList<int> Bids,
    IReadOnlyList<TrickRecord> Tricks,
    IReadOnlyList<int> Won,
    IReadOnlyList<string> Scores,
    IReadOnlyList<string> Totals);

public sealed record RankRecord(int Seat, string Name, string Total);

/// <summary>The winner panel's ranking and the statistics stored after the game.</summary>
public sealed record GameRecord(IReadOnlyList<RankRecord> Ranking, int TotalGames, int WinGames, int HighestBid);
