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
        var screens = UIManager.instance;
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
            Phase: Phase(menu, screens));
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
        return state.Phase == GamePhase.Menu ? menu.mainMenuPanel : menu.GameUIPanel;
    }

    /// <summary>What the pointer may reach: only what is in front; the cards only when nothing covers the table.</summary>
    public static readonly IPointerGate Gate = new FrontGate();

    private static GamePhase Phase(CanvasUIScript? menu, UIManager? screens)
    {
        if (menu == null || screens == null || menu.mainMenuPanel.ActiveInHierarchy) return GamePhase.Menu;
        var table = screens.gameTableParent;
        if (table == null || !table.IsAlive || !table.ActiveInHierarchy) return GamePhase.Menu;
        var game = ZebGameManager.instance;
        // A new game manager makes its lists on its first run, a frame after it appears.
        if (game == null || !game.GameObject.IsAlive || game.players.Count == 0 || game.throwedCardList == null)
            return GamePhase.Dealing;
        if (menu.scorePanel.ActiveInHierarchy || menu.winPanel.ActiveInHierarchy || ZebGameManager.RoundCompleted)
            return GamePhase.BetweenRounds;
        if (game.throwedCardList.Count == 4) return GamePhase.Collecting;
        if (UserCards.AnyPlayable()) return GamePhase.UserTurn;
        if (menu.bidPanel.ActiveInHierarchy) return GamePhase.Bidding;
        if (game.throwedCardList.Count > 0) return GamePhase.BotsTurn;

        // No card on the table: before the first lead of the round (bidding, or the deal before it) or between tricks.
        int bids = 0, held = 0;
        foreach (var seat in game.players)
        {
            var hand = seat.GetRequiredComponent<PlayerManager>();
            if (hand.myBid > 0) bids++;
            held += hand.myCards.Count;
        }
        if (bids == 0) return GamePhase.Dealing;
        return bids < game.players.Count || held == 52 ? GamePhase.Bidding : GamePhase.BotsTurn;
    }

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
