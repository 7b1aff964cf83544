using Spadework.Ads;
using Spadework.Game;

namespace Spadework.Ui;

/// <summary>
/// The device back key (Escape), pressed once for each Escape the keyboard hands on (in order with the frame's other
/// keys, <see cref="KeyboardPlay"/>); also keeps the in-game round label current.
/// </summary>
public sealed partial class CanvasUIScript
{
    private RoundLabel? roundLabel;

    protected override void Awake()
    {
        instance = this;
        TableModel.Changed += OnTableChanged;
    }

    protected override void OnDestroy() => TableModel.Changed -= OnTableChanged;

    /// <summary>One press of the back key, answered by what is in front now.</summary>
    public void BackKey() => OnBackKey(InFront.Now());

    private void OnTableChanged(TableState before, TableState after)
    {
        if (before.Round == after.Round) return;
        roundLabel ??= new RoundLabel(GameUIPanel);
        roundLabel.Refresh();
    }
    private void OnBackKey(in FrontState front)
    {
        // The interstitial takes every key: Escape closes it as its close control does, and reaches nothing behind.
        if (front.Modal == ModalLayer.Interstitial)
        {
            AdManager.instance.CloseInterstitial();
            return;
        }
        // How to play stands over every panel: Escape takes it away first.
        if (front.RulesInFront)
        {
            CloseRulesPanel();
            return;
        }

        var open = front.OpenPanel;
        if (open != null && open != bidPanel && open != winPanel && open != scorePanel)
        {
            UIManager.instance.CloseCurrentlyActivedPanel();
            return;
        }

        // The update prompt and the promotion panel sit above everything and close through their own controls.
        if (front.BidPanelShown || front.ScorePanelShown || open != null || front.PromotionShown || front.UpdatePromptShown)
            return;

        Debug.Log("Escape from game");
        escapePanel.SetActive(true);
        UIManager.SetActivePanel(escapePanel);
        EscapePanelWording.Apply(escapePanel, UIManager.instance.EscapeReasonNow());
    }
}
