using Spadework.Desktop.Platform;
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

    private readonly ShotTaker<Shot> _shots;

    public ScreenshotTour(string folder, int seed) =>
        _shots = new ShotTaker<Shot>(folder, seed, TimeSpan.FromMinutes(5), "the game did not reach the winner panel within 5 minutes");

    public IReadOnlyCollection<Shot> Taken => _shots.Taken;

    public string? Failure => _shots.Failure;

    public bool PresentsPartially { get; private set; }

    public bool StopRequested => _shots.Taken.Contains(Shot.Winner) || Failure != null;

    public void Attach(DesktopGame game, GameLoop loop)
    {
        _shots.Attach(game);
        PresentsPartially = loop.PresentsPartially;
    }

    public void AfterIteration(in FrameReport report) => _shots.AfterIteration(report, moment => moment switch
    {
        FastPlayer.Moment.Menu => Shot.Menu,
        FastPlayer.Moment.FullTrick when ZebGameManager.gameRound == 1 && _shots.Player.UserCardsLeft == TrickShownWithCardsLeft => Shot.Trick,
        FastPlayer.Moment.Score when ZebGameManager.gameRound == 1 => Shot.Score,
        FastPlayer.Moment.Winner => Shot.Winner,
        _ => null,
    });
}
