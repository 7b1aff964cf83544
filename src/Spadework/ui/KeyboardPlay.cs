using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Services;

namespace Spadework.Ui;

/// <summary>
/// Playing with the keyboard on the desktop. Every key acts through what a pointer would use: a button's
/// <see cref="UiButton.Click"/> or a card's tap handler behind an enabled tap area, so no rule can be bypassed.
/// Left and Right move a gold outline over the user's playable cards, Enter or Space plays the outlined card;
/// on the bid panel Up/Down or Plus/Minus change the number and Enter confirms; Enter answers the score,
/// winner and escape panels and starts a game from the menu. Escape stays the back key.
/// </summary>
public sealed class KeyboardPlay : Component, IUpdatable
{
    public UiButton menuPlay = null!;
    public UiButton bidPlus = null!;
    public UiButton bidMinus = null!;
    public UiButton bidConfirm = null!;
    public UiButton scoreContinue = null!;
    public UiButton winnerPlayAgain = null!;
    public UiButton escapeConfirm = null!;

    private readonly List<GameObject> playable = new();
    private readonly CardHighlight highlight = new();
    private UiButton? focused;
    private bool keyboardInUse;
    private System.Numerics.Vector2 lastPointer = new(float.NaN, float.NaN);

    public void Bind(UiButton menuPlay, UiButton bidPlus, UiButton bidMinus, UiButton bidConfirm,
        UiButton scoreContinue, UiButton winnerPlayAgain, UiButton escapeConfirm)
    {
        this.menuPlay = menuPlay;
        this.bidPlus = bidPlus;
        this.bidMinus = bidMinus;
        this.bidConfirm = bidConfirm;
        this.scoreContinue = scoreContinue;
        this.winnerPlayAgain = winnerPlayAgain;
        this.escapeConfirm = escapeConfirm;
    }

    /// <summary>The card under the outline, if any.</summary>
    public GameObject? HighlightedCard => highlight.Card;

    public void Update()
    {
        var input = Engine.Input;
        // The focus ring is for keyboard users; any pointer activity hides it again.
        if (input.PointerPosition != lastPointer)
        {
            lastPointer = input.PointerPosition;
            keyboardInUse = false;
        }

        CollectPlayableCards();
        if (highlight.Card != null && !playable.Contains(highlight.Card)) highlight.Clear();

        if (input.AnyKeyDown && !input.BackKeyDown) HandleKeys(input);
        ShowFocus(keyboardInUse ? EnterButton() : null);
    }

    private void HandleKeys(InputState input)
    {
        bool enter = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        bool up = input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Plus);
        bool down = input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Minus);
        bool left = input.GetKeyDown(Key.Left);
        bool right = input.GetKeyDown(Key.Right);
        if (!(enter || up || down || left || right)) return;
        keyboardInUse = true;

        var open = OpenOverlay();
        var menu = CanvasUIScript.instance;
        if (open != null)
        {
            if (open == menu.bidPanel)
            {
                if (enter) bidConfirm.Click();
                else if (up) bidPlus.Click();
                else if (down) bidMinus.Click();
            }
            else if (enter)
            {
                EnterButton()?.Click();
            }
            return;
        }

        if (PromptShown()) return;
        if (playable.Count > 0)
        {
            if (left) MoveHighlight(-1);
            else if (right) MoveHighlight(+1);
            else if (enter) PlayHighlighted();
            return;
        }
        if (enter && menu.mainMenuPanel.ActiveInHierarchy) menuPlay.Click();
    }

    /// <summary>The open overlay when it is on screen; the score panel stays named while hidden between rounds.</summary>
    private static GameObject? OpenOverlay()
    {
        var open = UIManager.currentlyActivePanel;
        return open != null && open.ActiveInHierarchy ? open : null;
    }

    /// <summary>The update prompt or the promotion panel covers the screen.</summary>
    private static bool PromptShown()
    {
        var services = FirebaseManager.instance;
        return services != null && (services.updatePanel.ActiveInHierarchy || services.gamePromoPanel.ActiveInHierarchy);
    }

    /// <summary>The button Enter presses in the current situation.</summary>
    private UiButton? EnterButton()
    {
        var menu = CanvasUIScript.instance;
        var open = OpenOverlay();
        if (open == null)
            return !PromptShown() && playable.Count == 0 && menu.mainMenuPanel.ActiveInHierarchy ? menuPlay : null;
        if (open == menu.bidPanel) return bidConfirm;
        if (open == menu.scorePanel) return scoreContinue;
        if (open == menu.winPanel) return winnerPlayAgain;
        if (open == menu.escapePanel) return escapeConfirm;
        return null;
    }

    private void ShowFocus(UiButton? button)
    {
        if (button == focused) return;
        if (focused != null) focused.Focused = false;
        focused = button;
        if (button != null) button.Focused = true;
        Engine.MarkVisualChange();
    }

    /// <summary>The user's cards whose tap areas are on, in hand order (left to right on the table).</summary>
    private void CollectPlayableCards()
    {
        playable.Clear();
        var game = ZebGameManager.instance;
        if (game == null || !game.GameObject.IsAlive || game.players.Count == 0) return;
        var user = game.players[0];
        if (!user.IsAlive) return;
        foreach (var card in user.GetRequiredComponent<PlayerManager>().myCards)
        {
            if (card.IsAlive && IsTappable(card)) playable.Add(card);
        }
    }

    private static bool IsTappable(GameObject card)
    {
        var area = card.GetComponent<BoxTapArea>();
        return area != null && area.IsActiveAndEnabled;
    }

    private void MoveHighlight(int step)
    {
        int index = highlight.Card == null ? -1 : playable.IndexOf(highlight.Card);
        int next = index < 0
            ? (step > 0 ? 0 : playable.Count - 1)
            : (index + step + playable.Count) % playable.Count;
        highlight.Put(playable[next]);
    }

    private void PlayHighlighted()
    {
        // Enter before any arrow only shows where the outline starts, so a stray key never plays a card.
        if (highlight.Card == null)
        {
            MoveHighlight(+1);
            return;
        }
        var card = highlight.Card;
        highlight.Clear();
        if (IsTappable(card)) card.GetComponent<ITapHandler>()?.OnTap();
    }
}
