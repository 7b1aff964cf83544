using Raylib_cs;
using Spadework.Desktop.Platform;
using Spadework.Engine.Hosting;

namespace Spadework.Tools.Screenshots;

/// <summary>
/// Takes the pictures of a fast-forwarded game in the real window: waits for the first drawn frame, lets the
/// <see cref="FastPlayer"/> go on, and where a moment asks for a shot holds the game there until the picture is up
/// to date and still, then writes the window as <c>&lt;shot&gt;.png</c>. The screenshot tour and the window probe's
/// reference shots each say which moments they want.
/// </summary>
internal sealed class ShotTaker<TShot> where TShot : struct, Enum
{
    private readonly string _folder;
    private readonly int _seed;
    private readonly TimeSpan _limit;
    private readonly string _tooLong;
    private readonly HashSet<TShot> _taken = new();
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private GameEngine _engine = null!;
    private TShot? _pending;
    private double _pendingSince;
    private bool _menuDrawn;

    /// <param name="limit">How long the game may take to reach every shot.</param>
    /// <param name="tooLong">The failure when it does not.</param>
    public ShotTaker(string folder, int seed, TimeSpan limit, string tooLong)
    {
        _folder = folder;
        _seed = seed;
        _limit = limit;
        _tooLong = tooLong;
    }

    public FastPlayer Player { get; private set; } = null!;

    public IReadOnlyCollection<TShot> Taken => _taken;

    public string? Failure { get; private set; }

    public bool AllTaken => _taken.Count == Enum.GetValues<TShot>().Length;

    public void Attach(DesktopGame game)
    {
        _engine = game.Engine;
        Player = new FastPlayer(game.Engine, game.Scene, _seed);
        _clock.Start();
    }

    /// <summary>One iteration of the frame loop: the shot waiting is taken once it can be, else the game goes on to the next moment.</summary>
    /// <param name="shotAt">The shot a moment of the game asks for, if any.</param>
    public void AfterIteration(in FrameReport report, Func<FastPlayer.Moment, TShot?> shotAt)
    {
        if (_clock.Elapsed > _limit)
        {
            Failure = _tooLong;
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
            if (AllTaken) return;
        }
        double now = report.Time;
        Player.Advance(moment => shotAt(moment) is { } wanted && Want(wanted, now));
    }

    /// <summary>Asks for a capture unless it was taken already; true when one is now pending.</summary>
    private bool Want(TShot shot, double now)
    {
        if (_taken.Contains(shot)) return false;
        _pending = shot;
        _pendingSince = now;
        return true;
    }

    private void Capture(TShot shot)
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
