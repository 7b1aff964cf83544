using Spadework.Ads;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.Services;

namespace Spadework.Ui;

/// <summary>
/// The one answer to "what is in front now, and what may the player reach". The pointer router (through
/// <see cref="Gate"/>), the keyboard, the back key, the tools and the tests' drivers ask here; none works it out
/// again. It only reads the components' state, so asking changes nothing.
/// </summary>
public static class InFront
{
    /// <summary>The state as it stands; cheap enough to ask every frame.</summary>
    public static FrontState Now()
    {
        var menu = CanvasUIScript.instance;
        var services = FirebaseManager.instance;
        var ads = AdManager.instance;
        var open = UIManager.currentlyActivePanel;
        bool prompt = services != null && services.updatePanel.ActiveInHierarchy;
        return new FrontState(
            InterstitialShown: ads != null && ads.InterstitialShowing,
            PromotionShown: services != null && services.gamePromoPanel.ActiveInHierarchy,
            UpdatePromptShown: prompt,
            UpdatePromptForced: prompt && new UpdatePromptView(services!.updatePanel).Forced,
            OpenPanel: open,
            OpenPanelShown: open != null && open.ActiveInHierarchy,
            BidPanelShown: menu != null && menu.bidPanel.ActiveInHierarchy,
            ScorePanelShown: menu != null && menu.scorePanel.ActiveInHierarchy,
            Table: TableModel.State);
    }

    /// <summary>
    /// The object whose controls take the input: the modal layer's, else the overlay's, else the menu or the in-game
    /// layer. Null for an interstitial the ad client does not draw in the scene (nothing of the game is reachable then).
    /// </summary>
    public static GameObject? Root(in FrontState state)
    {
        var menu = CanvasUIScript.instance;
        var services = FirebaseManager.instance;
        switch (state.Modal)
        {
            case ModalLayer.Interstitial:
                return AdManager.instance.InterstitialObject;
            case ModalLayer.PromotionPanel:
                return services.gamePromoPanel;
            case ModalLayer.UpdatePrompt:
            case ModalLayer.ForcedUpdatePrompt:
                return services.updatePanel;
        }
        if (state.OpenPanelShown) return state.OpenPanel;
        return state.Phase == TablePhase.Menu ? menu.mainMenuPanel : menu.GameUIPanel;
    }

    /// <summary>What the pointer may reach: only what is in front; the cards only when nothing covers the table.</summary>
    public static readonly IPointerGate Gate = new FrontGate();

    private sealed class FrontGate : IPointerGate
    {
        public bool AcceptsUi(GameObject element)
        {
            var state = Now();
            // Nothing modal and no overlay: the menu, the in-game bar and the banner all take clicks.
            if (state.GameInFront) return true;
            var root = Root(state);
            return root != null && (element == root || element.IsChildOf(root));
        }

        public bool AcceptsWorld() => Now().GameInFront;
    }
}
