using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;

namespace Spadework.Ui;

/// <summary>
/// Draws the conditional openers (leave, restart, settings, statistics, quit, last trick) disabled while an overlay
/// is open, since the single-overlay rule keeps them shut then, and enabled again the moment they would act. An
/// opener with something to wait for (the last trick: a trick taken in this game) is also drawn disabled until it has
/// it. A click still reaches them: their operation writes its log line and opens nothing. Follows the open overlay's
/// name, the table and its tricks as they change; nothing runs in between.
/// </summary>
public sealed class InactiveControls : Component
{
    private UiButton[] openers = [];
    private readonly Dictionary<UiButton, Func<bool>> waits = new();

    public void Bind(params UiButton[] openers) => this.openers = openers;

    /// <summary>Draws <paramref name="opener"/> disabled, besides while an overlay is open, until <paramref name="ready"/> holds.</summary>
    public void WaitFor(UiButton opener, Func<bool> ready)
    {
        waits[opener] = ready;
        Refresh();
    }

    protected override void Awake()
    {
        OpenLayers.Changed += Refresh;
        TableModel.Changed += OnTableChanged;
        TableEvents.TrickCollected += OnTrickCollected;
        Refresh();
    }

    protected override void OnDestroy()
    {
        OpenLayers.Changed -= Refresh;
        TableModel.Changed -= OnTableChanged;
        TableEvents.TrickCollected -= OnTrickCollected;
    }

    /// <summary>
    /// Within a round's play only a taken trick changes what an opener waits for (and that has its own event); a
    /// new deal, a new game and leaving the table can. Turns, leaders and playable cards change nothing here.
    /// </summary>
    private void OnTableChanged(TableState before, TableState after)
    {
        if (before.Round != after.Round || (before.Phase != after.Phase && (StartsOrEnds(before.Phase) || StartsOrEnds(after.Phase))))
            Refresh();
    }

    private static bool StartsOrEnds(TablePhase phase) => phase is TablePhase.Menu or TablePhase.Dealing;

    private void OnTrickCollected(int winner) => Refresh();

    private void Refresh()
    {
        bool shut = UIManager.currentlyActivePanel != null;
        foreach (var opener in openers)
            opener.DrawnDisabled = shut || (waits.TryGetValue(opener, out var ready) && !ready());
    }
}
