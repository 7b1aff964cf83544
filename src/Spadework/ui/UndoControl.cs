using System.Collections;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Play;
using Spadework.Game.Saving;

namespace Spadework.Ui;

/// <summary>
/// Undo and Redo at the table (the Undo button, Ctrl+Z, Ctrl+Shift+Z and Ctrl+Y): takes back the user's last bid or
/// card and every computer move since, back as far as the round's deal, and puts it back again. The table then
/// shows the value it goes to, and the computer seats choose again from there (the same choices, as the
/// generator goes back with it). A key pressed while a card is still moving waits for the move; none acts in the
/// score panel, after the game or on the menu. Lives as long as the scene; its history as long as a round.
/// </summary>
public sealed class UndoControl : Component
{
    internal UiButton? button;

    private readonly UndoHistory history = new();
    private GameState? current;
    private Key? pending;
    private bool waiting;

    public bool CanUndo => history.CanUndo;

    public bool CanRedo => history.CanRedo;

    protected override void Awake()
    {
        GameSteps.Done += OnStep;
        TableEvents.TableRestored += OnTableRestored;
        Engine.InputArrived += OnInput;
    }

    /// <summary>
    /// Set from an Undo or Redo until the user's next move (or the round's end): the table that comes back then is
    /// this control's own, and its history stays as it is rather than being rebuilt from the value.
    /// </summary>
    private bool relaying;

    /// <summary>A kept game continued: what can be taken back is the user's moves of its round, as the value holds them.</summary>
    private void OnTableRestored(ZebGameManager game)
    {
        if (relaying || game.State is not { } state) return;
        history.Restart(state.BeforeUserMoves());
        current = state;
        Refresh();
    }

    protected override void Start() => Refresh();

    protected override void OnDestroy()
    {
        GameSteps.Done -= OnStep;
        TableEvents.TableRestored -= OnTableRestored;
        Engine.InputArrived -= OnInput;
    }

    /// <summary>The Undo button.</summary>
    public void RequestUndo() => Request(Key.Undo);

    public void RequestRedo() => Request(Key.Redo);

    private void OnInput()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Undo)) Request(Key.Undo);
        else if (input.GetKeyDown(Key.Redo)) Request(Key.Redo);
    }

    private void Request(Key key)
    {
        if (key == Key.Undo ? !history.CanUndo : !history.CanRedo) return;
        pending = key;
        if (waiting) return;
        waiting = true;
        StartSequence(ActWhenStill());
    }

    private IEnumerator ActWhenStill()
    {
        yield return Wait.Until(() => pending == null || StillEnough());
        waiting = false;
        var key = pending;
        pending = null;
        if (key != null) Act(key.Value);
    }

    /// <summary>A move of the table's own has ended (no card on its way) and nothing but the table or the bid panel is in front.</summary>
    private bool StillEnough()
    {
        var front = InFront.Now();
        bool reachable = front.GameInFront || (front.OverlayInFront && front.BidPanelShown);
        return front.Phase is TablePhase.UserTurn or TablePhase.UserBid or TablePhase.BotTurn or TablePhase.Bidding or TablePhase.Collecting
            && reachable && !Engine.Tweens.AnyMoving && !ZebGameManager.ExpertThinking && ZebGameManager.instance?.State != null;
    }

    private void Act(Key key)
    {
        var game = ZebGameManager.instance;
        if (game?.State is not { } now) return;
        if (key == Key.Undo ? !history.CanUndo : !history.CanRedo) return;
        var target = (key == Key.Undo ? history.Undo(now) : history.Redo(now)) with { Undone = true };
        Debug.Log(key == Key.Undo ? "Undo: back to " + Where(target) + ", before your " + NextMove(target) : "Redo: " + Where(now) + ", your " + NextMove(now) + " and what followed");
        current = target;
        relaying = true;
        var screens = UIManager.instance;
        screens.RelayTable(target);
        Refresh();
    }

    private static string Where(GameState state)
    {
        var round = state.Round!;
        return round.BidsPlaced < GameState.Seats ? "round " + round.Number : "round " + round.Number + ", trick " + (round.Collected + 1);
    }

    private static string NextMove(GameState state) => state.Round!.BidsPlaced < GameState.Seats ? "bid" : "card";

    private void OnStep(GameStep step, IReadOnlyList<int>? tricks)
    {
        var state = ZebGameManager.instance?.State;
        switch (step)
        {
            case GameStep.Dealt:
            case GameStep.RoundScored:
            case GameStep.GameOver:
            case GameStep.Left:
                // A round starts (or stops) afresh: nothing before it can be taken back.
                history.Clear();
                pending = null;
                relaying = false;
                current = state;
                Refresh();
                return;
            case GameStep.Restored:
                current = state;
                return;
        }
        if (state == null) return;
        if (current != null && IsUserMove(step, state))
        {
            history.UserMoved(current);
            // The table laid out by Undo or Redo has come back and been played on.
            relaying = false;
        }
        current = state;
        Refresh();
    }

    private static bool IsUserMove(GameStep step, GameState state)
    {
        var round = state.Round!;
        return step switch
        {
            GameStep.BidPlaced => (round.Start + round.BidsPlaced - 1) % GameState.Seats == 0,
            GameStep.CardPlayed => round.Plays.Length > 0 && round.Plays[^1].Seat == 0,
            _ => false,
        };
    }

    private void Refresh()
    {
        if (button != null) button.DrawnDisabled = !history.CanUndo;
    }
}
