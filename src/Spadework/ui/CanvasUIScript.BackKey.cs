using Spadework.Engine.Scene;
using Spadework.Services;

namespace Spadework.Ui;

/// <summary>The device back key (Escape), tested once per frame; also keeps the in-game round label current.</summary>
public sealed partial class CanvasUIScript : IUpdatable
{
    private RoundLabel? roundLabel;

    public void Update()
    {
        if (Engine.Input.BackKeyDown) OnBackKey();
        roundLabel ??= new RoundLabel(GameUIPanel);
        roundLabel.Refresh();
    }

    private void OnBackKey()
    {
        var open = UIManager.currentlyActivePanel;
        if (open != null && open != bidPanel && open != winPanel && open != scorePanel)
        {
            UIManager.instance.CloseCurrentlyActivedPanel();
            return;
        }

        // The update prompt and the promotion panel sit above everything and close through their own controls.
        var services = FirebaseManager.instance;
        if (bidPanel.ActiveInHierarchy || scorePanel.ActiveInHierarchy || open != null
            || services.gamePromoPanel.ActiveInHierarchy || services.updatePanel.ActiveInHierarchy)
            return;

        Debug.Log("Escape from game");
        escapePanel.SetActive(true);
        UIManager.currentlyActivePanel = escapePanel;
        EscapePanelWording.Apply(escapePanel, UIManager.instance.EscapeReasonNow());
    }
}
