using System.Diagnostics;
using System.Numerics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.SceneSetup;
using Spadework.Ui;

namespace Spadework.Tools.Screenshots;

/// <summary>
/// Plays the user's seat of a running window game from inside its frame loop, and fast-forwards the waits:
/// between two frames it steps the engine straight to its next timed event, many times over. It answers every
/// moment that asks the user something as a player would (Play, the bid panel's buttons, a tap on a playable
/// card, Continue, Play again) through the same pointer queue as the mouse, unless the caller wants to stop
/// there first (to capture or measure).
/// </summary>
public sealed class FastPlayer
{
    public enum Moment { None, Menu, Bid, UserTurn, FullTrick, Score, Winner }

    /// <summary>Game seconds one step covers at most, so nothing timed is skipped past.</summary>
    private const float MaxStep = 0.25f;

    private readonly GameEngine _engine;
    private readonly MainScene _scene;
    private readonly Random _choices;

    public FastPlayer(GameEngine engine, MainScene scene, int seed)
    {
        _engine = engine;
        _scene = scene;
        _choices = new Random(seed);
    }

    /// <summary>Rounds whose score (or winner) panel was answered.</summary>
    public int RoundsCompleted { get; private set; }

    /// <summary>Cards left in the user's hand; 0 when no game runs.</summary>
#pragma warning disable CA1822 // part of what this player sees of its game
    public int UserCardsLeft => UserCards.UserHand()?.Count ?? 0;
#pragma warning restore CA1822

    /// <summary>What the game shows now that a player would react to.</summary>
    public Moment Current()
    {
        var front = InFront.Now();
        // Something modal (an ad, the update prompt) waits for the player; this player does not answer it.
        if (front.Modal != ModalLayer.None) return Moment.None;
        if (front.OverlayInFront)
        {
            if (front.OpenPanel == _scene.Bid.Panel) return Moment.Bid;
            if (front.OpenPanel == _scene.Winner.Panel) return Moment.Winner;
            if (front.OpenPanel == _scene.Score.Panel) return Moment.Score;
            return Moment.None;
        }
        return front.Phase switch
        {
            TablePhase.Menu => Moment.Menu,
            TablePhase.UserTurn => Moment.UserTurn,
            TablePhase.Collecting when ZebGameManager.instance.throwedCardList.Count == 4 && !_engine.Tweens.AnyMoving => Moment.FullTrick,
            _ => Moment.None,
        };
    }

    /// <summary>
    /// Answers moments and steps the engine until <paramref name="stopAt"/> says stop at the current moment, the
    /// game waits on something untimed, or the step or time budget of this frame is used up. Returns where it stopped.
    /// </summary>
    public Moment Advance(Func<Moment, bool> stopAt, int maxSteps = 400, double maxSeconds = 0.02)
    {
        long started = Stopwatch.GetTimestamp();
        var moment = Moment.None;
        for (int step = 0; step < maxSteps; step++)
        {
            moment = Current();
            if (moment != Moment.None && stopAt(moment)) return moment;
            Answer(moment);
            double? next = _engine.NextTimedEvent();
            // Nothing timed: the game waits for a condition, which the frame loop's own steps test.
            if (next == null) break;
            _engine.Step((float)Math.Min(next.Value, MaxStep));
            if (Stopwatch.GetElapsedTime(started).TotalSeconds > maxSeconds) break;
        }
        return moment;
    }

    /// <summary>What a player does at this moment; nothing where the game is not waiting for the user.</summary>
    public void Answer(Moment moment)
    {
        switch (moment)
        {
            case Moment.Menu:
                Click(_scene.MenuParts.Play);
                break;
            case Moment.Bid:
                PlaceBid();
                break;
            case Moment.UserTurn:
                TapPlayableCard();
                break;
            case Moment.Score:
                RoundsCompleted++;
                Click(_scene.Score.Continue);
                break;
            case Moment.Winner:
                RoundsCompleted++;
                Click(_scene.Winner.PlayAgain);
                break;
        }
    }

    /// <summary>Bids what the computer players' rule says for the user's hand, through the panel's buttons.</summary>
    private void PlaceBid()
    {
        var user = ZebGameManager.instance.players[0].GetRequiredComponent<PlayerManager>();
        int target = Math.Min(user.EvaluateBotBid(), 8);
        for (int presses = 1; presses < target; presses++) Click(_scene.Bid.Plus);
        Click(_scene.Bid.Confirm);
    }

    /// <summary>
    /// Presses and releases at the button's centre through the pointer queue, so the click happens inside the next
    /// engine step as a real one does (a button clicked between two steps runs its work at another point of a frame).
    /// </summary>
    private void Click(UiButton button)
    {
        var centre = button.GameObject.GetRequiredComponent<UiRect>().ScreenRect.Center;
        _engine.Input.PointerDown(centre);
        _engine.Input.PointerUp(centre);
    }

    /// <summary>Taps one of the playable cards where it shows, through the pointer queue, as the mouse would.</summary>
    private void TapPlayableCard()
    {
        var playable = UserCards.Playable();
        if (playable.Count == 0) return;
        var card = playable[_choices.Next(playable.Count)];
        var screen = UserCards.TapPoint(card, _engine.MainCamera);
        _engine.Input.PointerDown(screen);
        _engine.Input.PointerUp(screen);
    }
}
