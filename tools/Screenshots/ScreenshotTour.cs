using System.Numerics;
using Raylib_cs;
using Spadework.Desktop.Platform;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.Scene;
using Spadework.Ui;

namespace Spadework.Tools.Screenshots;

/// <summary>
/// Plays a whole game in the real window from inside its frame loop and captures the screen at the moments a
/// reader of the README should see: the menu, a full trick on the table, the score
/// panel after round 1 and the winner panel after round 5. Between those moments the game is fast-forwarded:
/// the engine is stepped straight to its next timed event, many times per frame.
/// </summary>
internal sealed class ScreenshotTour : IFrameObserver
{
    public enum Shot { Menu, Trick, Score, Winner }

    /// <summary>Most engine steps and real time spent fast-forwarding in one iteration of the frame loop.</summary>
    private const int MaxStepsPerIteration = 400;
    private const double MaxFastForwardSeconds = 0.02;

    /// <summary>Game seconds one fast-forward step covers at most, so nothing timed is skipped past.</summary>
    private const float MaxStep = 0.25f;

    /// <summary>The trick shown: the user's third, so the seats already show some tricks against their bids.</summary>
    private const int TrickShownWithCardsLeft = 10;

    private readonly string _folder;
    private readonly Random _choices;
    private readonly HashSet<Shot> _taken = new();
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private GameEngine _engine = null!;
    private MainScene _scene = null!;
    private Shot? _pending;
    private double _pendingSince;
    private bool _menuDrawn;

    public ScreenshotTour(string folder, int seed)
    {
        _folder = folder;
        _choices = new Random(seed);
    }

    public IReadOnlyCollection<Shot> Taken => _taken;

    public string? Failure { get; private set; }

    public bool PresentsPartially { get; private set; }

    public bool StopRequested => _taken.Contains(Shot.Winner) || Failure != null;

    public void Attach(DesktopGame game, GameLoop loop)
    {
        _engine = game.Engine;
        _scene = game.Scene;
        PresentsPartially = loop.PresentsPartially;
        _clock.Start();
    }

    public void AfterIteration(in FrameReport report)
    {
        if (_clock.Elapsed.TotalSeconds > 300)
        {
            Failure = "the game did not reach the winner panel within 5 minutes";
            return;
        }
        if (!_menuDrawn)
        {
            _menuDrawn = report.Drew;
            return;
        }
        if (_pending is { } shot)
        {
            // The back buffer shows the scene as it is now only after a frame was drawn from it, or when nothing changed.
            bool upToDate = report.Drew || !report.Signals.VisualChanged;
            if (!upToDate || _engine.Tweens.AnyMoving || report.Time - _pendingSince < 0.3) return;
            Capture(shot);
            _pending = null;
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int step = 0; step < MaxStepsPerIteration; step++)
        {
            if (Act(report.Time)) return;
            double? next = _engine.NextTimedEvent();
            // Nothing timed: the game waits for a condition, which the loop's own steps test.
            if (next == null) return;
            _engine.Step((float)Math.Min(next.Value, MaxStep));
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds > MaxFastForwardSeconds) return;
        }
    }

    /// <summary>Does what the moment asks for; true when fast-forwarding must stop for now.</summary>
    private bool Act(double now)
    {
        var screens = UIManager.instance;
        if (_scene.MenuParts.Panel.ActiveInHierarchy)
        {
            if (Want(Shot.Menu, now)) return true;
            _scene.MenuParts.Play.Click();
            return true;
        }
        if (_scene.Bid.Panel.ActiveInHierarchy && !ZebGameManager.isUserPlacedBid)
        {
            PlaceBid();
            return true;
        }
        if (screens.winnerPanel.ActiveInHierarchy)
        {
            Want(Shot.Winner, now);
            return true;
        }
        if (screens.scorePanel.ActiveInHierarchy)
        {
            if (ZebGameManager.gameRound == 1 && Want(Shot.Score, now)) return true;
            _scene.Score.Continue.Click();
            return true;
        }
        var game = ZebGameManager.instance;
        if (game == null || game.players.Count == 0) return false;
        var hand = game.players[0].GetRequiredComponent<PlayerManager>().myCards;
        if (ZebGameManager.gameRound == 1 && hand.Count == TrickShownWithCardsLeft && game.throwedCardList.Count == 4
            && !_engine.Tweens.AnyMoving && Want(Shot.Trick, now))
            return true;
        if (TapPlayableCard(hand)) return true;
        return false;
    }

    /// <summary>Asks for a capture unless it was taken already; true when one is now pending.</summary>
    private bool Want(Shot shot, double now)
    {
        if (_taken.Contains(shot)) return false;
        _pending = shot;
        _pendingSince = now;
        return true;
    }

    /// <summary>Bids what the computer players' rule says for the user's hand, through the panel's buttons.</summary>
    private void PlaceBid()
    {
        var user = ZebGameManager.instance.players[0].GetRequiredComponent<PlayerManager>();
        int target = Math.Min(user.EvaluateBotBid(), 8);
        for (int presses = 1; presses < target; presses++) _scene.Bid.Plus.Click();
        _scene.Bid.Confirm.Click();
    }

    /// <summary>Taps one of the playable cards where it shows, through the pointer queue; false when none is playable.</summary>
    private bool TapPlayableCard(List<GameObject> hand)
    {
        var playable = hand.Where(c => c.GetRequiredComponent<BoxTapArea>().IsActiveAndEnabled).ToList();
        if (playable.Count == 0) return false;
        var card = playable[_choices.Next(playable.Count)];
        // The next card of the row covers all but the left strip of a card.
        var world = Vector2.Transform(new Vector2(-0.35f, 0f), card.LocalToWorld);
        var screen = _engine.MainCamera.WorldToScreen(world);
        _engine.Input.PointerDown(screen);
        _engine.Input.PointerUp(screen);
        return false;
    }

    private void Capture(Shot shot)
    {
        var path = Path.Combine(_folder, shot.ToString().ToLowerInvariant() + ".png");
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) Failure = "could not write " + path;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        _taken.Add(shot);
        Console.WriteLine($"{shot,-7} {path}");
    }
}
