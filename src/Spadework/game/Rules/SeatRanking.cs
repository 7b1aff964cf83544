namespace Spadework.Game.Rules;

/// <summary>Seat names and the final ranking of the seats by their game totals.</summary>
public static class SeatRanking
{
    private static readonly string[] SeatNames = { "You", "Right", "Top", "Left" };

    /// <summary>The seats' display names by seat index: "You", "Right", "Top", "Left".</summary>
    public static IReadOnlyList<string> Names => SeatNames;

    /// <summary>"You", "Right", "Top", "Left" by seat index; anything else has no name.</summary>
    public static string NameOf(int playerId) => playerId >= 0 && playerId < SeatNames.Length ? SeatNames[playerId] : "";

    /// <summary>The seat index of a display name, or -1 for a name no seat has.</summary>
    public static int SeatOf(string name) => Array.IndexOf(SeatNames, name);

    /// <summary>
    /// Highest total first. The items come in seat order; a stable ascending sort, reversed, puts the higher
    /// seat index first among equal totals.
    /// </summary>
    public static List<T> Rank<T>(IReadOnlyList<T> seatsInOrder, Func<T, float> total)
    {
        var ranked = seatsInOrder.OrderBy(total).ToList();
        ranked.Reverse();
        return ranked;
    }
}
