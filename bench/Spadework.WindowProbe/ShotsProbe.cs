using Spadework.Desktop.Platform;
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

    private readonly ShotTaker<Shot> _shots;

    public ShotsProbe(string folder, int seed) =>
        _shots = new ShotTaker<Shot>(folder, seed, TimeSpan.FromMinutes(2), "round 1 did not reach its trick within 2 minutes");

    public string? Failure => _shots.Failure;

    public bool Completed => Failure == null && _shots.AllTaken;

    public bool StopRequested => Completed || Failure != null;

    public void Attach(DesktopGame game, GameLoop loop) => _shots.Attach(game);

    public void AfterIteration(in FrameReport report) => _shots.AfterIteration(report, moment => moment switch
    {
        FastPlayer.Moment.Menu => Shot.Menu,
        FastPlayer.Moment.Bid when ZebGameManager.gameRound == 1 => Shot.Table,
        FastPlayer.Moment.UserTurn when ZebGameManager.gameRound == 1 => Shot.Hand,
        FastPlayer.Moment.FullTrick when ZebGameManager.gameRound == 1 && _shots.Player.UserCardsLeft == TrickWithCardsLeft => Shot.Trick,
        _ => null,
    });
}
