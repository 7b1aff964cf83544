using System.Globalization;
using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.Game.History;
using Spadework.Game.Rules;
using Spadework.SceneSetup;

namespace Spadework.Ui;

/// <summary>
/// The statistics panel's history part: filled each time the panel opens, from the history of finished games.
/// "Reset history" asks inside the panel itself and clears only the history; the three counters stay.
/// </summary>
public sealed class StatisticsHistoryView : Component
{
    public StatisticsPanel.Parts panel = null!;
    private bool wasShown;

#pragma warning disable CA1822 // the view's own way to the history it shows, read through the score manager
    public GameHistory? History => ScoreManager.instance?.history;
#pragma warning restore CA1822

    protected override void Awake() => OpenLayers.Changed += OnLayersChanged;

    protected override void OnDestroy() => OpenLayers.Changed -= OnLayersChanged;

    protected override void Start()
    {
        var parts = panel.History;
        parts.Reset.AddListener(AskReset);
        parts.ConfirmKeep.AddListener(CloseQuestion);
        parts.ConfirmClear.AddListener(ClearHistory);
    }

    private void OnLayersChanged()
    {
        bool shown = OpenLayers.Contains(panel.Panel);
        if (shown && !wasShown) Refresh();
        if (!shown && wasShown) CloseQuestion();
        wasShown = shown;
    }

    public void AskReset()
    {
        int games = History?.Games.Count ?? 0;
        var parts = panel.History;
        parts.ConfirmText.Text = games == 0
            ? "The history is empty already."
            : string.Create(CultureInfo.InvariantCulture, $"Clear the history of {games} game{(games == 1 ? "" : "s")}? The counters above stay.");
        parts.ConfirmClear.Interactable = games > 0;
        parts.Confirm.SetActive(true);
        parts.Reset.GameObject.SetActive(false);
    }

    private void CloseQuestion()
    {
        panel.History.Confirm.SetActive(false);
        panel.History.Reset.GameObject.SetActive(true);
    }

    private void ClearHistory()
    {
        History?.Clear();
        CloseQuestion();
        Refresh();
    }

    public void Refresh()
    {
        var summary = HistorySummary.Of(History?.Games ?? Array.Empty<FinishedGame>());
        var parts = panel.History;
        bool any = summary.Games > 0;
        parts.WinRate.Text = any ? Percent(summary.WinRate) : "\u2013";
        parts.BidsMade.Text = any ? Percent(summary.BidsMadeShare) : "\u2013";
        parts.Average.Text = any ? NumberText.Total((float)summary.AverageTotal) : "\u2013";
        parts.Best.Text = any ? NumberText.Total((float)summary.BestTotal) : "\u2013";
        DrawChart(parts, summary.RecentTotals, summary.RecentLevels, summary.Games);
    }

    private static string Percent(double share) => Math.Round(share * 100).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// One bar per game from the zero line, oldest on the left, coloured as the chart's key says; under the bars the
    /// games' numbers in the whole history, every few games and at the latest.
    /// </summary>
    private static void DrawChart(StatisticsPanel.HistoryParts parts, IReadOnlyList<double> totals, IReadOnlyList<PlayLevel> levels, int games)
    {
        parts.ChartEmpty.GameObject.SetActive(totals.Count == 0);
        parts.ZeroLine.GameObject.SetActive(totals.Count > 0);
        parts.ChartTop.Text = "";
        parts.ChartBottom.Text = "";
        for (int i = 0; i < parts.Bars.Length; i++) parts.Bars[i].GameObject.SetActive(i < totals.Count);
        for (int i = 0; i < parts.GameNumbers.Length; i++) parts.GameNumbers[i].GameObject.SetActive(false);
        if (totals.Count == 0) return;

        double hi = Math.Max(0, totals.Max()), lo = Math.Min(0, totals.Min());
        if (hi - lo < 1e-6) hi = lo + 1;
        var area = parts.Chart.GetRequiredComponent<UiRect>().Rect;
        float height = area.Height, slot = area.Width / StatisticsPanel.ChartBars;
        float zeroY = (float)(hi / (hi - lo)) * height;
        Place(parts.ZeroLine.GameObject, 0, zeroY - 1, area.Width, 2);
        parts.ChartTop.Text = NumberText.Total((float)hi);
        parts.ChartBottom.Text = NumberText.Total((float)lo);

        int first = games - totals.Count + 1;
        for (int i = 0; i < totals.Count; i++)
        {
            float y = (float)((hi - totals[i]) / (hi - lo)) * height;
            float top = MathF.Min(y, zeroY), bottom = MathF.Max(y, zeroY);
            if (bottom - top < 2f) (top, bottom) = totals[i] >= 0 ? (zeroY - 2f, zeroY) : (zeroY, zeroY + 2f);
            Place(parts.Bars[i].GameObject, i * slot + slot * 0.15f, top, slot * 0.7f, bottom - top);
            parts.Bars[i].Color = KeyOf(totals[i], latest: i == totals.Count - 1, expert: i < levels.Count && levels[i] == PlayLevel.Expert).Colour;

            int number = first + i;
            bool latest = i == totals.Count - 1;
            // A round number close before the latest would crowd it.
            bool round = number % StatisticsPanel.NumberEvery == 0 && i <= totals.Count - 4;
            if (!latest && !round) continue;
            var label = parts.GameNumbers[i];
            label.Text = number.ToString(CultureInfo.InvariantCulture);
            Place(label.GameObject, i * slot - slot, 0, 3 * slot, label.GameObject.Parent!.GetRequiredComponent<UiRect>().Rect.Height);
            label.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// The key a game's bar is coloured by: the latest game stands out, then games against Expert opponents (a bar
    /// below the zero line still shows a loss), else whether its total went below 0.
    /// </summary>
    public static ChartKey.Entry KeyOf(double total, bool latest, bool expert = false) =>
        latest ? ChartKey.Latest : expert ? ChartKey.Expert : total < 0 ? ChartKey.Loss : ChartKey.Gain;

    private static void Place(GameObject element, float x, float y, float width, float height)
    {
        var rect = element.GetRequiredComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.OffsetMin = new Vector2(x, y);
        rect.OffsetMax = new Vector2(x + width, y + height);
    }
}
