using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>
/// The score table's texts by child index: row r (from 0) is round r + 1, and in it child k + 1 holds seat k's
/// score text as its child 0; the four totals are texts of their own.
/// </summary>
public readonly struct ScoreTableView
{
    public ScoreTableView(GameObject[] rows, UiText[] totals)
    {
        Rows = rows;
        Totals = totals;
    }

    public GameObject[] Rows { get; }

    public UiText[] Totals { get; }

    /// <summary>Seat <paramref name="seat"/>'s score text in row <paramref name="row"/> (round row + 1).</summary>
    public UiText Score(int row, int seat) => Rows[row].GetChild(seat + 1).GetChild(0).GetRequiredComponent<UiText>();
}
