using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>Counts tricks, scores rounds into the score table and keeps the statistics keys.</summary>
public sealed partial class ScoreManager : Component
{
    public static ScoreManager instance = null!;

    /// <summary>Row r belongs to round r + 1; in a row, child k + 1 has as child 0 the text of seat k's score.</summary>
    public GameObject[] scoreListArray = Array.Empty<GameObject>();

    /// <summary>Winner panel rows, rank 1 first: child 0 of child 1 is the name, child 0 of child 2 the total.</summary>
    public GameObject[] winnerListArray = Array.Empty<GameObject>();

    public UiText[] scoreTotalArray = Array.Empty<UiText>();

    /// <summary>The score table's texts, through the rows' child indices.</summary>
    internal ScoreTableView Table => new(scoreListArray, scoreTotalArray);

    public static string PREFS_TOTALGAMES = "prefs_totalGames";
    public static string PREFS_WINGAMES = "prefs_winGames";
    public static string PREFS_HIGHESTBID = "prefs_highestBid";

    /// <summary>The finished games, beside the three counters; read from its file when the score manager first runs.</summary>
    internal History.GameHistory? history;
}
