using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>The winner panel's four rows, rank 1 first: in each, child 0 of child 1 is the seat's name, child 0 of child 2 its total.</summary>
public readonly struct WinnerTableView
{
    public WinnerTableView(GameObject[] rows) => Rows = rows;

    public GameObject[] Rows { get; }

    public UiText Name(int rank) => Rows[rank].GetChild(1).GetChild(0).GetRequiredComponent<UiText>();

    public UiText Total(int rank) => Rows[rank].GetChild(2).GetChild(0).GetRequiredComponent<UiText>();
}
