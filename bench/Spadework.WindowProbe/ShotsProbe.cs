using Spadework.Desktop.Platform;
using Spadework.Engine.Hosting;
using Spadework.Game;
using Spadework.Tools.Screenshots;

namespace Spadework.WindowProbe;

/// <summary>
/// Plays round 1 of a seeded game in the real window, fast-forwarded, and captures the moments whose drawing a
/// change to the renderer or the art must not make worse: the menu, the dealt table under the bid panel, the
/// user's hand on its turn and a full trick. <see cref="PixelDiff"/> compares two such sets.
/// </summary>
internal sealed class ShotsProbe : IFrameObserver
{
    public enum Shot { Menu, Table, Hand, Trick }

    /// <summary>The trick shown: the user's third, so the seats already show some tricks against their bids.</summary>
    private const int TrickWithCardsLeft = 10;

    private readonly string _folder;
    private readonly int _seed;
    private readonly HashSet<Shot> _taken = new();
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private GameEngine _engine = null!;
    private FastPlayer _player = null!;
    private Shot? _pending;
    private double _pendingSince;
    private bool _menuDrawn;

    public ShotsProbe(string folder, int seed)
    {
        _folder = folder;
        _seed = seed;
    }

    public string? Failure { get; private set; }

    public bool Completed => Failure == null && _taken.Count == Enum.GetValues<Shot>().Length;

    public bool StopRequested => Completed || Failure != null;

    public void Attach(DesktopGame game, GameLoop loop)
    {
        _engine = game.Engine;
        _player = new FastPlayer(game.Engine, game.Scene, _seed);
        _clock.Start();
    }

    public void AfterIteration(in FrameReport report)
    {
        if (_clock.Elapsed.TotalSeconds > 120)
        {
            Failure = "round 1 did not reach its trick within 2 minutes";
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
            if (Completed) return;
        }
        double now = report.Time;
        _player.Advance(moment => moment switch
        {
            FastPlayer.Moment.Menu => Want(Shot.Menu, now),
            FastPlayer.Moment.Bid => ZebGameManager.gameRound == 1 && Want(Shot.Table, now),
            FastPlayer.Moment.UserTurn => ZebGameManager.gameRound == 1 && Want(Shot.Hand, now),
            FastPlayer.Moment.FullTrick => ZebGameManager.gameRound == 1 && _player.UserCardsLeft == TrickWithCardsLeft && Want(Shot.Trick, now),
            _ => false,
        });
    }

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
        Console.WriteLine($"{shot,-6} {path}");
    }
}
