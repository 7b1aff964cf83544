using System.Numerics;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;

namespace Spadework.Ui;

/// <summary>
/// Playing with the keyboard. There is one focus, shared with the mouse (hovering a button moves it there), and it
/// lives only in the focus scope in front (<see cref="FocusScopes"/>): the top layer, else the menu or the table.
/// A dialog's focus starts on its default control and is always drawn; on the menu and the table it is drawn once
/// the keyboard is used. Keys go to the scope in front first and on down until one handles them: Tab and Shift+Tab
/// move over the scope's controls in the order it declares, worked out when pressed, the arrows too in dialogs and
/// on the menu; Enter or Space presses the focused control, but a key never acts on a focus that is not drawn: it
/// only shows where the focus is, save Enter on the menu, which presses its default button as Enter does in a
/// dialog. Each key press of a frame is handled once, in the order it came, Escape among them. At the table Left and Right move a gold outline over the user's playable cards
/// (it is already on one when the user's turn starts after the keyboard was used); on the bid panel Up/Down or
/// Plus/Minus change the number; F1 shows how to play, L the last trick, H a hint. Every key acts through what a
/// pointer would use, a button's <see cref="UiButton.Click"/> or a card's tap handler behind an enabled tap area,
/// so no rule can be bypassed. Escape stays the back key (<see cref="CanvasUIScript"/>).
/// Nothing here runs in a frame without input or a change of what is in front.
/// </summary>
public sealed class KeyboardPlay : Component
{
    private const float SliderStep = 10f;

    /// <summary>The keys the keyboard answers besides Escape, the back key.</summary>
    private static readonly Key[] Handled =
        [Key.Tab, Key.BackTab, Key.Up, Key.Down, Key.Plus, Key.Minus, Key.Left, Key.Right, Key.Enter, Key.Space, Key.F1, Key.L, Key.H];

    private readonly List<Component> controls = new();
    private readonly List<GameObject> playable = new(13);
    private readonly CardHighlight highlight = new();
    private readonly FocusScopes scopes = new();
    private Component? drawnFocus;
    private UiButton? lastHovered;
    private bool keyboardInUse;
    private bool wasUserTurn;
    private Vector2 lastPointer = InputState.Outside;
    private bool pointerMoved;

    private UiButton bidPlus = null!;
    private UiButton bidMinus = null!;
    private LastTrickView lastTrick = null!;
    private HintView hints = null!;

    public void Bind(UiButton bidPlus, UiButton bidMinus, LastTrickView lastTrick, HintView hints)
    {
        this.bidPlus = bidPlus;
        this.bidMinus = bidMinus;
        this.lastTrick = lastTrick;
        this.hints = hints;
    }

    /// <summary>The card under the outline, if any.</summary>
    public GameObject? HighlightedCard => highlight.Card;

    /// <summary>The focused button, switch or slider, drawn or not.</summary>
    public Component? FocusedControl => scopes.Focused;

    /// <summary>Whether the focus (a control's outline or the card's) is drawn now.</summary>
    public bool FocusDrawn => highlight.Card != null || drawnFocus != null;

    protected override void Awake()
    {
        Engine.InputArrived += OnInput;
        OpenLayers.Changed += Refront;
        TableModel.Changed += OnTableChanged;
    }

    protected override void Start() => Refront();

    protected override void OnDestroy()
    {
        Engine.InputArrived -= OnInput;
        OpenLayers.Changed -= Refront;
        TableModel.Changed -= OnTableChanged;
    }

    private void OnTableChanged(TableState before, TableState after) => Refront();

    /// <summary>What is in front changed: the focus follows it to the scope in front, and back to an opener.</summary>
    private void Refront()
    {
        var front = InFront.Now();
        var root = InFront.Root(front);
        var before = scopes.Root;
        bool fresh = scopes.Enter(root, IsDialog(front));
        if (fresh && IsDialog(front))
        {
            FocusOrder.Collect(root, controls);
            scopes.Focused = FocusOrder.Default(controls);
        }
        // Back from a dialog to the control that opened it: the focus stays there, even on the user's turn.
        bool backToOpener = !fresh && root != before && scopes.Focused != null;

        bool userTurn = front.UserMayPlay;
        if (highlight.Card != null && (!userTurn || !UserCards.IsPlayable(highlight.Card))) highlight.Clear();
        if (userTurn && !wasUserTurn && keyboardInUse && !backToOpener)
        {
            // One Enter plays: the outline is already on a playable card.
            UserCards.Playable(playable);
            if (playable.Count > 0)
            {
                scopes.Focused = null;
                highlight.Put(playable[0]);
            }
        }
        wasUserTurn = userTurn;
        DrawFocus(front);
    }

    private void OnInput()
    {
        var input = Engine.Input;
        if (input.PointerPosition != lastPointer)
        {
            // Where the pointer first shows up is where it happened to rest when the game started, not a move.
            pointerMoved |= lastPointer != InputState.Outside;
            lastPointer = input.PointerPosition;
            keyboardInUse = false;
            highlight.Clear();
        }
        FollowHover();
        // Each press once, in the order they came: three Ups raise a bid by three, and an Escape between two keys
        // acts between them.
        foreach (var press in input.KeyPresses)
        {
            if (press.Key == Key.Escape) CanvasUIScript.instance.BackKey();
            else if (Handled.Contains(press.Key)) Route(press.Key);
        }
        DrawFocus(InFront.Now());
    }

    /// <summary>A modal layer, the rules or an overlay panel is in front.</summary>
    private static bool IsDialog(in FrontState front) => !front.GameInFront;

    /// <summary>The mouse moves the same focus: the button it comes over takes it.</summary>
    private void FollowHover()
    {
        var hovered = Engine.Pointer.HoveredButton;
        if (hovered == lastHovered) return;
        lastHovered = hovered;
        var root = scopes.Root;
        if (hovered != null && pointerMoved && root != null && hovered.GameObject.IsChildOf(root) && FocusOrder.CanFocus(hovered))
        {
            scopes.Focused = hovered;
            highlight.Clear();
        }
    }

    /// <summary>Hands one key to the scopes in front, front to back, until one handles it.</summary>
    private void Route(Key key)
    {
        var front = InFront.Now();
        var root = InFront.Root(front);
        if (!IsShortcut(key)) keyboardInUse = true;
        if (front.Modal != ModalLayer.None)
        {
            // An ad, the update prompt or the promotion panel takes every key; an ad that is not drawn in the scene
            // has nothing to press (only Escape closes it).
            if (root != null && !IsShortcut(key)) Navigate(key, front, root);
            return;
        }
        if (front.RulesInFront)
        {
            if (!IsShortcut(key)) Navigate(key, front, root!);
            return;
        }
        if (front.OverlayInFront)
        {
            if (front.OpenPanel == CanvasUIScript.instance.bidPanel && BidKey(key)) return;
            if (!IsShortcut(key))
            {
                Navigate(key, front, root!);
                return;
            }
        }
        else if (!IsShortcut(key))
        {
            Navigate(key, front, root!);
            return;
        }
        Shortcut(key, front);
    }

    private static bool IsShortcut(Key key) => key is Key.F1 or Key.L or Key.H;

    /// <summary>What the whole game answers under the layers that let a shortcut through.</summary>
    private void Shortcut(Key key, in FrontState front)
    {
        switch (key)
        {
            case Key.F1:
                CanvasUIScript.instance.OpenRulesPanel();
                break;
            case Key.L when front.Phase != TablePhase.Menu:
                lastTrick.Open();
                break;
            case Key.H when front.UserMayPlay:
                hints.Show();
                break;
        }
    }

    /// <summary>The bid panel's own keys: Up/Down and Plus/Minus change the number, H shows the bots' bid.</summary>
    private bool BidKey(Key key)
    {
        switch (key)
        {
            case Key.Up or Key.Plus:
                bidPlus.Click();
                return true;
            case Key.Down or Key.Minus:
                bidMinus.Click();
                return true;
            case Key.H:
                hints.Show();
                return true;
        }
        return false;
    }

    /// <summary>Tab, the arrows and Enter within a scope.</summary>
    private void Navigate(Key key, in FrontState front, GameObject root)
    {
        bool drawn = FocusDrawn;
        Collect(front, root);
        var focused = Valid(scopes.Focused, front);
        scopes.Focused = focused;

        switch (key)
        {
            case Key.Tab or Key.BackTab:
                highlight.Clear();
                MoveFocus(key == Key.Tab ? +1 : -1, drawn);
                return;
            case Key.Left or Key.Right when focused is UiSlider slider:
                slider.Value += key == Key.Left ? -SliderStep : SliderStep;
                return;
            case Key.Left or Key.Right when lastTrick.IsOpen:
                // In the last trick, the arrows step through the round's tricks; Tab moves between its buttons.
                lastTrick.Step(key == Key.Left ? -1 : +1);
                return;
            case Key.Left or Key.Right when front.UserMayPlay:
                scopes.Focused = null;
                MoveHighlight(key == Key.Left ? -1 : +1);
                return;
            case Key.Up or Key.Down or Key.Left or Key.Right:
                // Arrows move between the controls of a dialog or the menu; at the table only Left/Right mean something.
                if (IsDialog(front) || front.Phase == TablePhase.Menu) MoveFocus(key is Key.Down or Key.Right ? +1 : -1, drawn);
                return;
            case Key.Enter or Key.Space:
                Press(key, front, drawn);
                return;
        }
    }

    private void Press(Key key, in FrontState front, bool drawn)
    {
        if (!drawn && key == Key.Enter && front.Phase == TablePhase.Menu && !IsDialog(front))
        {
            // Enter on the menu presses its default button (Continue, else Play), as Enter does in a dialog, where
            // the focus always starts on the default and is drawn.
            var first = FocusOrder.Default(controls);
            scopes.Focused = first;
            if (first != null) FocusOrder.Press(first);
            return;
        }
        if (!drawn)
        {
            // A key never acts on a focus the player cannot see: this one only shows where it is.
            UserCards.Playable(playable);
            if (front.UserMayPlay && playable.Count > 0) highlight.Put(playable[0]);
            else scopes.Focused ??= FocusOrder.Default(controls);
            return;
        }
        if (highlight.Card != null) PlayHighlighted();
        else if (scopes.Focused != null) FocusOrder.Press(scopes.Focused);
    }

    /// <summary>The scope's controls in its order, now; on an ad only its close control.</summary>
    private void Collect(in FrontState front, GameObject root)
    {
        FocusOrder.Collect(root, controls);
        if (front.Modal != ModalLayer.Interstitial) return;
        // On an ad the keys reach only its close control: nothing follows the ad out of the game by keyboard.
        var close = FocusOrder.Default(controls);
        controls.Clear();
        if (close is UiButton { IsDefault: true }) controls.Add(close);
    }

    /// <summary>The focus as it can still act: a control gone or shut gives way to the dialog's default (none on the menu or the table).</summary>
    private Component? Valid(Component? focused, in FrontState front)
    {
        if (focused != null && controls.Contains(focused)) return focused;
        return IsDialog(front) ? FocusOrder.Default(controls) : null;
    }

    private void MoveFocus(int step, bool drawn)
    {
        if (controls.Count == 0) return;
        var focused = scopes.Focused;
        int index = focused == null ? -1 : controls.IndexOf(focused);
        if (index < 0) scopes.Focused = step > 0 ? controls[0] : controls[^1];
        // The first key on a focus that was not drawn only shows it.
        else if (drawn) scopes.Focused = controls[(index + step + controls.Count) % controls.Count];
    }

    private void DrawFocus(in FrontState front)
    {
        var control = IsDialog(front) || keyboardInUse ? scopes.Focused : null;
        if (control == drawnFocus) return;
        if (drawnFocus != null) FocusOrder.SetFocused(drawnFocus, false);
        drawnFocus = control;
        if (control != null) FocusOrder.SetFocused(control, true);
    }

    private void MoveHighlight(int step)
    {
        UserCards.Playable(playable);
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
