using System.Numerics;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;

namespace Spadework.Ui;

/// <summary>
/// Playing with the keyboard. There is one focus, shared with the mouse (hovering a button moves it there), and it
/// lives only on what is in front (<see cref="InFront"/>): the top modal layer, else the open overlay, else the
/// menu or the table. A dialog's focus starts on its default control and is always drawn; on the menu and the table
/// it is drawn once the keyboard is used. Tab and Shift+Tab move between the buttons in front, the arrows too in
/// dialogs and on the menu; Enter or Space presses the focused control, but a key never acts on a focus that is
/// not drawn: it only shows where the focus is. At the table Left and Right move a gold outline over the user's
/// playable cards (it is already on one when the user's turn starts after the keyboard was used); on the bid panel
/// Up/Down or Plus/Minus change the number. Every key acts through what a pointer would use, a button's
/// <see cref="UiButton.Click"/> or a card's tap handler behind an enabled tap area, so no rule can be bypassed.
/// Escape stays the back key (<see cref="CanvasUIScript"/>).
/// </summary>
public sealed class KeyboardPlay : Component, IUpdatable
{
    private const float SliderStep = 10f;

    private readonly List<Component> controls = new();
    private readonly List<GameObject> playable = new(13);
    private readonly CardHighlight highlight = new();
    private Component? focused;
    private Component? drawnFocus;
    private GameObject? frontRoot;
    private (GameObject? Root, Component? Control) baseFocus;
    private Component? pendingRestore;
    private UiButton? lastHovered;
    private bool keyboardInUse;
    private bool wasUserTurn;
    private Vector2 lastPointer = new(-1f, -1f);
    private bool pointerMoved;

    private UiButton bidPlus = null!;
    private UiButton bidMinus = null!;

    public void Bind(UiButton bidPlus, UiButton bidMinus)
    {
        this.bidPlus = bidPlus;
        this.bidMinus = bidMinus;
    }

    /// <summary>The card under the outline, if any.</summary>
    public GameObject? HighlightedCard => highlight.Card;

    /// <summary>The focused button, switch or slider, drawn or not.</summary>
    public Component? FocusedControl => focused;

    /// <summary>Whether the focus (a control's outline or the card's) is drawn now.</summary>
    public bool FocusDrawn => highlight.Card != null || drawnFocus != null;

    public void Update()
    {
        var input = Engine.Input;
        if (input.PointerPosition != lastPointer)
        {
            // Where the pointer first shows up is where it happened to rest when the game started, not a move.
            pointerMoved |= lastPointer.X >= 0f;
            lastPointer = input.PointerPosition;
            keyboardInUse = false;
            highlight.Clear();
        }

        var front = Settle();
        if (input.AnyKeyDown && !input.BackKeyDown && HandleKeys(input, front, frontRoot))
            front = Settle(); // what the key pressed may have changed what is in front
        DrawFocus(IsDialog(front) || keyboardInUse ? focused : null);
    }

    /// <summary>Brings the focus in line with what is in front now.</summary>
    private FrontState Settle()
    {
        var front = InFront.Now();
        var root = InFront.Root(front);
        UserCards.Playable(playable);
        if (highlight.Card != null && (!front.UserMayPlay || !playable.Contains(highlight.Card))) highlight.Clear();

        FocusOrder.Collect(root, controls);
        if (front.Modal == ModalLayer.Interstitial)
        {
            // On an ad the keys reach only its close control: nothing follows the ad out of the game by keyboard.
            var close = FocusOrder.Default(controls);
            controls.Clear();
            if (close is UiButton { IsDefault: true }) controls.Add(close);
        }
        if (root != frontRoot)
        {
            frontRoot = root;
            // A dialog starts on its default control. The menu or the table gets back the focus it had when a
            // dialog opened over it; coming in front afresh (after a game, an ad) it has none yet.
            focused = IsDialog(front) ? FocusOrder.Default(controls) : null;
            // An opener still drawn disabled in the frame its dialog closed can act again by the next one.
            pendingRestore = !IsDialog(front) && baseFocus.Root == root ? baseFocus.Control : null;
        }
        if (pendingRestore != null && focused == null && controls.Contains(pendingRestore))
        {
            focused = pendingRestore;
            pendingRestore = null;
        }
        else if (focused != null && !controls.Contains(focused))
        {
            focused = IsDialog(front) ? FocusOrder.Default(controls) : null;
        }
        FollowHover();
        if (!IsDialog(front) && pendingRestore == null) baseFocus = (root, focused);

        bool userTurn = front.UserMayPlay;
        if (userTurn && !wasUserTurn && keyboardInUse && playable.Count > 0)
        {
            // One Enter plays: the outline is already on a playable card.
            focused = null;
            highlight.Put(playable[0]);
        }
        wasUserTurn = userTurn;
        return front;
    }

    /// <summary>A modal layer or an overlay panel is in front.</summary>
    private static bool IsDialog(in FrontState front) => !front.GameInFront;

    /// <summary>The mouse moves the same focus: the button it comes over takes it.</summary>
    private void FollowHover()
    {
        var hovered = Engine.Pointer.HoveredButton;
        if (hovered == lastHovered) return;
        lastHovered = hovered;
        if (hovered != null && pointerMoved && controls.Contains(hovered))
        {
            focused = hovered;
            highlight.Clear();
        }
    }

    /// <summary>Acts on this frame's keys; false when none of them is one of the keyboard's.</summary>
    private bool HandleKeys(InputState input, in FrontState front, GameObject? root)
    {
        bool enter = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        bool tab = input.GetKeyDown(Key.Tab);
        bool backTab = input.GetKeyDown(Key.BackTab);
        bool up = input.GetKeyDown(Key.Up), down = input.GetKeyDown(Key.Down);
        bool plus = input.GetKeyDown(Key.Plus), minus = input.GetKeyDown(Key.Minus);
        bool left = input.GetKeyDown(Key.Left), right = input.GetKeyDown(Key.Right);
        if (!(enter || tab || backTab || up || down || plus || minus || left || right)) return false;

        bool drawn = FocusDrawn;
        keyboardInUse = true;
        // An interstitial that is not drawn in the scene has nothing to press: only Escape closes it.
        if (root == null) return true;

        if (tab || backTab)
        {
            highlight.Clear();
            MoveFocus(tab ? +1 : -1, drawn);
            return true;
        }

        var menu = CanvasUIScript.instance;
        if (front.OverlayInFront && front.OpenPanel == menu.bidPanel && (up || down || plus || minus))
        {
            (up || plus ? bidPlus : bidMinus).Click();
            return true;
        }
        if (focused is UiSlider slider && (left || right))
        {
            slider.Value += left ? -SliderStep : SliderStep;
            return true;
        }
        if (front.UserMayPlay && (left || right))
        {
            focused = null;
            MoveHighlight(left ? -1 : +1);
            return true;
        }
        if (up || down || left || right)
        {
            // Arrows move between the controls of a dialog or the menu; at the table only Left/Right mean something.
            if (IsDialog(front) || front.Phase == TablePhase.Menu) MoveFocus(down || right ? +1 : -1, drawn);
            return true;
        }
        if (!enter) return true;

        if (!drawn)
        {
            // A key never acts on a focus the player cannot see: this one only shows where it is.
            if (front.UserMayPlay && playable.Count > 0) highlight.Put(playable[0]);
            else focused ??= FocusOrder.Default(controls);
            return true;
        }
        if (highlight.Card != null) PlayHighlighted();
        else if (focused != null) FocusOrder.Press(focused);
        return true;
    }

    private void MoveFocus(int step, bool drawn)
    {
        if (controls.Count == 0) return;
        int index = focused == null ? -1 : controls.IndexOf(focused);
        if (index < 0) focused = step > 0 ? controls[0] : controls[^1];
        // The first key on a focus that was not drawn only shows it.
        else if (drawn) focused = controls[(index + step + controls.Count) % controls.Count];
    }

    private void DrawFocus(Component? control)
    {
        if (control == drawnFocus) return;
        if (drawnFocus != null) FocusOrder.SetFocused(drawnFocus, false);
        drawnFocus = control;
        if (control != null) FocusOrder.SetFocused(control, true);
    }

    private void MoveHighlight(int step)
    {
        if (playable.Count == 0) return;
        int index = highlight.Card == null ? -1 : playable.IndexOf(highlight.Card);
        int next = index < 0
            ? (step > 0 ? 0 : playable.Count - 1)
            : (index + step + playable.Count) % playable.Count;
        highlight.Put(playable[next]);
    }

    private void PlayHighlighted()
    {
        var card = highlight.Card!;
        highlight.Clear();
        if (UserCards.IsPlayable(card)) card.GetComponent<ITapHandler>()?.OnTap();
    }
}
