using Spadework.Desktop.Platform;
using Spadework.Engine.Hosting;
using Spadework.Game;

namespace Spadework.Tools.Screenshots;

/// <summary>
/// Plays a whole game in the real window from inside its frame loop and captures the screen at the moments a
/// reader of the README should see: the menu, a full trick on the table, the score panel after round 1 and the winner panel after round 5. Between those moments the game is fast-forwarded
/// (<see cref="FastPlayer"/>).
/// </summary>
internal sealed class ScreenshotTour : IFrameObserver
{
    public enum Shot { Menu, Trick, Score, Winner }

    /// <summary>The trick shown: the user's third, so the seats already show some tricks against their bids.</summary>
    private const int TrickShownWithCardsLeft = 10;

    private readonly string _folder;
    private readonly int _seed;
    private readonly HashSet<Shot> _taken = new();
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private GameEngine _engine = null!;
    private FastPlayer _player = null!;
    private Shot? _pending;
    private double _pendingSince;
    private bool _menuDrawn;

    public ScreenshotTour(string folder, int seed)
    {
        _folder = folder;
        _seed = seed;
    }

    public IReadOnlyCollection<Shot> Taken => _taken;

    public string? Failure { get; private set; }

    public bool PresentsPartially { get; private set; }

    public bool StopRequested => _taken.Contains(Shot.Winner) || Failure != null;

    public void Attach(DesktopGame game, GameLoop loop)
    {
        _engine = game.Engine;
        _player = new FastPlayer(game.Engine, game.Scene, _seed);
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
            if (shot == Shot.Winner) return;
        }

        double now = report.Time;
        _player.Advance(moment => moment switch
        {
            FastPlayer.Moment.Menu => Want(Shot.Menu, now),
            FastPlayer.Moment.FullTrick => ZebGameManager.gameRound == 1 && _player.UserCardsLeft == TrickShownWithCardsLeft && Want(Shot.Trick, now),
            FastPlayer.Moment.Score => ZebGameManager.gameRound == 1 && Want(Shot.Score, now),
            FastPlayer.Moment.Winner => Want(Shot.Winner, now),
            _ => false,
        });
    }

    /// <summary>Asks for a capture unless it was taken already; true when one is now pending.</summary>
    private bool Want(Shot shot, double now)
    {
        if (_taken.Contains(shot)) return false;
        _pending = shot;
        _pendingSince = now;
        return true;
    }

    private void Capture(Shot shot)
    {
        var path = Path.Combine(_folder, shot.ToString().ToLowerInvariant() + ".png");
        if (ScreenCapture.SavePng(path) is { } failure) Failure = failure;
        _taken.Add(shot);
        Console.WriteLine($"{shot,-7} {path}");
    }
}
