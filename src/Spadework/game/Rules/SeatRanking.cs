namespace Spadework.Game.Rules;

/// <summary>Seat names and the final ranking of the seats by their game totals.</summary>
public static class SeatRanking
{
    private static readonly string[] Names = { "You", "Right", "Top", "Left" };

    /// <summary>"You", "Right", "Top", "Left" by seat index; anything else has no name.</summary>
    public static string NameOf(int playerId) => playerId >= 0 && playerId < Names.Length ? Names[playerId] : "";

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
