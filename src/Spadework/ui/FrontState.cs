using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>The topmost modal layer: drawn over everything below it and taking every key and click.</summary>
public enum ModalLayer
{
    None,
    UpdatePrompt,

    /// <summary>The update prompt without its dismiss control.</summary>
    ForcedUpdatePrompt,
    PromotionPanel,
    Interstitial,
}

/// <summary>Where the running game stands, whatever is drawn over it.</summary>
public enum GamePhase
{
    /// <summary>No game runs: the main menu.</summary>
    Menu,

    /// <summary>The cards are being dealt and turned; nobody has bid yet.</summary>
    Dealing,

    /// <summary>Bids are being taken (the user's on the bid panel), up to the first card of the round.</summary>
    Bidding,

    /// <summary>The user may play: some card of the user's hand accepts a tap.</summary>
    UserTurn,

    /// <summary>Tricks are under way and the user has nothing to do.</summary>
    BotsTurn,

    /// <summary>Four cards lie on the table until the trick is swept to its winner.</summary>
    Collecting,

    /// <summary>The score or winner panel ends the round.</summary>
    BetweenRounds,
}

/// <summary>
/// What is in front now, in layers, because the states stack: the top modal layer (interstitial, promotion panel,
/// update prompt), the overlay panel named by <see cref="UIManager.currentlyActivePanel"/> (which may be hidden: the
/// score panel stays named between rounds), and the game's phase below both. The back-key rule and the
/// single-overlay rule read the raw fields; input reads <see cref="Modal"/>, <see cref="OverlayInFront"/> and
/// <see cref="GameInFront"/>.
/// </summary>
public readonly record struct FrontState(
    bool InterstitialShown,
    bool PromotionShown,
    bool UpdatePromptShown,
    bool UpdatePromptForced,
    GameObject? OpenPanel,
    bool OpenPanelShown,
    bool BidPanelShown,
    bool ScorePanelShown,
    GamePhase Phase)
{
    /// <summary>The topmost modal layer; the interstitial covers the promotion panel, which covers the update prompt.</summary>
    public ModalLayer Modal =>
        InterstitialShown ? ModalLayer.Interstitial
        : PromotionShown ? ModalLayer.PromotionPanel
        : UpdatePromptShown ? (UpdatePromptForced ? ModalLayer.ForcedUpdatePrompt : ModalLayer.UpdatePrompt)
        : ModalLayer.None;

    /// <summary>An overlay panel is on screen and nothing modal covers it: it takes the input.</summary>
    public bool OverlayInFront => Modal == ModalLayer.None && OpenPanelShown;

    /// <summary>Nothing modal and no overlay on screen: the menu or the table takes the input.</summary>
    public bool GameInFront => Modal == ModalLayer.None && !OpenPanelShown;

    /// <summary>The user may play a card now, and nothing covers the table.</summary>
    public bool UserMayPlay => GameInFront && Phase == GamePhase.UserTurn;
}
