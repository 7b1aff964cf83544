/*
 * Writes the current game round into a text found once, at construction, under the game panel;
 * nothing here listens for changes, so the owner calls Refresh.
 */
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

    public static string For(int round)
    {
        if (round <= 0) return "";
        // The texts of the usual rounds are made once.
        if (round < Made.Length) return Made[round] ??= Make(round);
        return Make(round);
    }

    /// <summary>
    /// Indexed by the round itself: length 7 keeps rounds 1 to 6, slot 0 stays null, and round 7 is
    /// built anew on each call.
    /// </summary>
    private static readonly string?[] Made = new string?[RoundsPerGame + 2];

    private static string Make(int round) =>
        string.Create(CultureInfo.InvariantCulture, $"Round {round} / {RoundsPerGame}");

    public void Refresh()
    {
        // While the panel is hidden the old text stays, until a call made once it is active.
        if (text == null || !gameUiPanel.ActiveInHierarchy) return;
        text.Text = For(ZebGameManager.gameRound);
    }
}
