using System.Globalization;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;

namespace Spadework.Ui;

/// <summary>The in-game bar's "Round r / 5".</summary>
public sealed class RoundLabel
{
    public const string Path = "Panel_TopBar/Text_Round";
    public const int RoundsPerGame = 5;

    private readonly GameObject gameUiPanel;
    private readonly UiText? text;

    public RoundLabel(GameObject gameUiPanel)
    {
        this.gameUiPanel = gameUiPanel;
        text = gameUiPanel.Find(Path)?.GetComponent<UiText>();
    }

    public static string For(int round) =>
        round <= 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"Round {round} / {RoundsPerGame}");

    public void Refresh()
    {
        if (text == null || !gameUiPanel.ActiveInHierarchy) return;
        text.Text = For(ZebGameManager.gameRound);
    }
}
