using Spadework.Desktop.Platform;
using Spadework.Tools.Screenshots;

namespace Spadework.WindowProbe;

/// <summary>
/// Plays many rounds in the real window, fast-forwarded, and reads the resident memory at the menu and after
/// every fifth round (at the winner panel, before Play again), each time after a full garbage collection so
/// that what remains is what the game keeps.
/// </summary>
internal sealed class RoundsProbe : IFrameObserver
{
    private const double TimeLimitSeconds = 600;

    private readonly int _rounds;
    private readonly List<(string At, long RssKb, long ManagedKb)> _readings = new();
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private FastPlayer _player = null!;
    private int _frames;
    private int _roundsPlayed;
    private bool _done;

    public RoundsProbe(int rounds) => _rounds = rounds;

    public string? Failure { get; private set; }

    public bool Completed => _done && Failure == null;

    public bool StopRequested => _done;

    public void Attach(DesktopGame game, GameLoop loop)
    {
        _player = new FastPlayer(game.Engine, game.Scene, seed: 1);
        _clock.Start();
    }

    public void AfterIteration(in FrameReport report)
    {
        if (_clock.Elapsed.TotalSeconds > TimeLimitSeconds)
        {
            Failure = $"only {_player.RoundsCompleted} of {_rounds} rounds in {TimeLimitSeconds:F0} s";
            _done = true;
            return;
        }
        // A few seconds at the menu first, as a player would see it: the start-up work has settled.
        if (_frames++ == 0 || _clock.Elapsed.TotalSeconds < 3) return;
        _player.Advance(moment =>
        {
            if (moment == FastPlayer.Moment.Menu && _readings.Count == 0)
            {
                Read("menu");
                return false;
            }
            // The round just played is counted when its panel is answered: read before that.
            bool roundEnds = moment is FastPlayer.Moment.Score or FastPlayer.Moment.Winner;
            int round = _player.RoundsCompleted + 1;
            if (roundEnds && round % 5 == 0 && _readings.Count == round / 5)
            {
                Read("round " + round);
                _roundsPlayed = round;
                if (round >= _rounds)
                {
                    _done = true;
                    return true;
                }
            }
            return false;
        });
    }

    private void Read(string at)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _readings.Add((at, Probe.ResidentKb(), GC.GetTotalMemory(forceFullCollection: false) / 1024));
    }

    public void Report(TextWriter o)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var (at, rss, managed) in _readings)
            o.WriteLine(string.Create(inv, $"resident memory at {at,-9} {rss / 1024.0,8:F1} MB (managed heap {managed / 1024.0:F1} MB)"));
        if (Failure != null) o.WriteLine("rounds probe failed: " + Failure);
        foreach (var (at, rss, _) in _readings)
            Probe.Figure(o, "rss_mb_" + at.Replace(' ', '_'), rss / 1024.0);
        Probe.Figure(o, "rounds_played", _roundsPlayed);
    }
}
