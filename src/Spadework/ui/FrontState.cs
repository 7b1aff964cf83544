using Spadework.Engine.Scene;
using Spadework.Game;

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

/// <summary>
/// What is in front now, in layers, because the states stack: the top modal layer (interstitial, promotion panel,
/// update prompt), the overlay panel named by <see cref="UIManager.currentlyActivePanel"/> (which may be hidden: the
/// score panel stays named between rounds), and the table's state below both. The back-key rule and the
/// single-overlay rule read the raw fields; input reads <see cref="Modal"/>, <see cref="OverlayInFront"/> and
/// <see cref="GameInFront"/>.
/// </summary>
public readonly record struct FrontState(
    bool InterstitialShown,
    bool PromotionShown,
    bool UpdatePromptShown,
    bool UpdatePromptForced,
    bool RulesShown,
    GameObject? OpenPanel,
    bool OpenPanelShown,
    bool BidPanelShown,
    bool ScorePanelShown,
    TableState Table)
{
    /// <summary>The topmost modal layer; the interstitial covers the promotion panel, which covers the update prompt.</summary>
    public ModalLayer Modal =>
        InterstitialShown ? ModalLayer.Interstitial
        : PromotionShown ? ModalLayer.PromotionPanel
        : UpdatePromptShown ? (UpdatePromptForced ? ModalLayer.ForcedUpdatePrompt : ModalLayer.UpdatePrompt)
        : ModalLayer.None;

    /// <summary>How to play is on screen and nothing modal covers it: it takes the input, over any overlay panel.</summary>
    public bool RulesInFront => Modal == ModalLayer.None && RulesShown;

    /// <summary>An overlay panel is on screen and nothing covers it: it takes the input.</summary>
    public bool OverlayInFront => Modal == ModalLayer.None && !RulesShown && OpenPanelShown;

    /// <summary>Nothing modal, no rules and no overlay on screen: the menu or the table takes the input.</summary>
    public bool GameInFront => Modal == ModalLayer.None && !RulesShown && !OpenPanelShown;

    /// <summary>What the game is doing, whatever is drawn over it.</summary>
    public TablePhase Phase => Table.Phase;

    /// <summary>The user may play a card now, and nothing covers the table.</summary>
    public bool UserMayPlay => GameInFront && Table.UserToPlay;
}
