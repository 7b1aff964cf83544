/*
 * Puts up one line of text and starts a timed sequence that hides it; Hide, called directly or on
 * a change to the Menu phase, ends it sooner.
 */
using System.Collections;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;
using Spadework.Engine.Ui;
using Spadework.Game;

namespace Spadework.Ui;

/// <summary>A short line above the hand (why a card cannot be played, a hint) that fades out by itself, and goes with the table.</summary>
public sealed class TableNote : Component
{
    public const float ShownSeconds = 2.5f;

    public UiText text = null!;
    private SequenceHandle? hiding;

    public string Shown => text.GameObject.ActiveSelf ? text.Text : "";

    protected override void Awake() => TableModel.Changed += OnTableChanged;

    protected override void OnDestroy() => TableModel.Changed -= OnTableChanged;

    public void Show(string line, float seconds = ShownSeconds)
    {
        text.Text = line;
        text.GameObject.SetActive(true);
        // An earlier line's timer would otherwise cut this one short: with lines at 0 and 2
        // seconds, the second would go at 2.5 instead of 4.5.
        hiding?.Stop();
        hiding = StartSequence(HideAfter(seconds));
    }

    public void Hide()
    {
        hiding?.Stop();
        hiding = null;
        text.GameObject.SetActive(false);
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        // The wait is over, so the handle is dropped, leaving later calls nothing to stop.
        hiding = null;
        text.GameObject.SetActive(false);
    }

    private void OnTableChanged(TableState before, TableState after)
    {
        if (after.Phase == TablePhase.Menu && text.GameObject.ActiveSelf) Hide();
    }
}
