/*
 * Finds three text elements below a panel by fixed paths, searching again on each read, so only
 * the panel itself is held.
 */
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>The statistics panel's three value texts, at their paths below the panel.</summary>
public readonly struct StatisticsPanelView
{
    public const string TotalGamesPath = "Panel_InformationListChild/Panel_Content/Image_TotalGames/Text";
    public const string WinGamesPath = "Panel_InformationListChild/Panel_Content/Image_WinGames/Text";
    public const string HighestBidPath = "Panel_InformationListChild/Panel_Content/Image_HighestBid/Text";

    public StatisticsPanelView(GameObject panel) => Panel = panel;

    public GameObject Panel { get; }

    public UiText TotalGames => Text(TotalGamesPath);

    public UiText WinGames => Text(WinGamesPath);

    public UiText HighestBid => Text(HighestBidPath);

    /// <summary>
    /// The ! only quiets the compiler: each path must exist below the panel, so its constant has to
    /// change with the scene's object names.
    /// </summary>
    private UiText Text(string path) => Panel.Find(path)!.GetRequiredComponent<UiText>();
}
