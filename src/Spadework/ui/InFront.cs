using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.Services;

namespace Spadework.Ui;

/// <summary>
/// The one answer to "what is in front now, and what may the player reach". It reads what the game and the screens
/// keep (the layers on the <see cref="OpenLayers"/>, the open overlay's name, the <see cref="TableModel"/>) and
/// works nothing out from the scene. The pointer router (through <see cref="Gate"/>), the keyboard, the back key,
/// the tools and the tests' drivers ask here; asking changes nothing.
/// </summary>
public static class InFront
{
    /// <summary>The state as it stands.</summary>
    public static FrontState Now()
    {
        var menu = CanvasUIScript.instance;
        var open = UIManager.currentlyActivePanel;
        bool interstitial = false, promotion = false, prompt = false, rules = false, openShown = false, bid = false, score = false;
        var entries = OpenLayers.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            switch (entry.Kind)
            {
                case LayerKind.Interstitial: interstitial = true; break;
                case LayerKind.PromotionPanel: promotion = true; break;
                case LayerKind.UpdatePrompt: prompt = true; break;
                case LayerKind.Rules: rules = true; break;
            }
            if (entry.Root == null || entry.Kind != LayerKind.Overlay) continue;
            openShown |= entry.Root == open;
            if (menu == null) continue;
            bid |= entry.Root == menu.bidPanel;
            score |= entry.Root == menu.scorePanel;
        }
        return new FrontState(
            InterstitialShown: interstitial,
            PromotionShown: promotion,
            UpdatePromptShown: prompt,
            UpdatePromptForced: prompt && FirebaseManager.instance is { } services && new UpdatePromptView(services.updatePanel).Forced,
            RulesShown: rules,
            OpenPanel: open,
            OpenPanelShown: openShown,
            BidPanelShown: bid,
            ScorePanelShown: score,
            Table: TableModel.State);
    }

    /// <summary>
    /// The object whose controls take the input: the modal layer's, else the rules', else the overlay's, else the
    /// menu or the in-game layer. Null for an interstitial the ad client does not draw in the scene (nothing of the
    /// game is reachable then).
    /// </summary>
    public static GameObject? Root(in FrontState state)
    {
        if (!state.GameInFront && OpenLayers.Top is { } top) return top.Root;
        var menu = CanvasUIScript.instance;
        return state.Phase == TablePhase.Menu ? menu.mainMenuPanel : menu.GameUIPanel;
    }

    /// <summary>What the pointer may reach: only what is in front; the cards only when nothing covers the table.</summary>
    public static readonly IPointerGate Gate = new FrontGate();

    private sealed class FrontGate : IPointerGate
    {
        public bool AcceptsUi(GameObject element)
        {
            // Nothing over the menu or the table: the menu, the in-game bar and the banner all take clicks.
            if (OpenLayers.Top is not { } top) return true;
            var root = top.Root;
            return root != null && (element == root || element.IsChildOf(root));
        }

        public bool AcceptsWorld() => OpenLayers.Top == null;
    }
}
