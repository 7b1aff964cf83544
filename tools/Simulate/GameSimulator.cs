using System.Numerics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Platform;
using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.SceneSetup;
using Spadework.Ui;

namespace Spadework.Tools.Simulate;

/// <summary>What a run of games came to, for the summary line.</summary>
public sealed record SimulationSummary(int Games, int UserWins, double[] MeanBids);

/// <summary>
/// Plays complete games with the real scene on a headless host. Seat 0 is played through the user
/// interface: the bid panel's buttons and taps on its cards. Game time passes as in the window, but each
/// frame runs straight to the next timed event (a wait ending, a move finishing), so every wait, tween and
/// delayed call ends on a frame of its own, in the same order as there, without the idle frames between.
/// </summary>
public sealed partial class GameSimulator : IDisposable
{
    /// <summary>The frame of the clicks and taps, and of a step when nothing is timed.</summary>
    public const float FrameSeconds = 0.05f;

    /// <summary>A game takes some 400 s of game time; far beyond that something is stuck.</summary>
    private const double GameTimeLimit = 3600;

    private HeadlessHost _host;
    private SceneClients _clients;
    private MainScene _scene;
    private readonly GameRecorder _recorder;
    private readonly Random _user;
    private readonly bool _stepToNextEvent;
    private readonly List<GameObject> _playable = new(13);
    private readonly string _dataDirectory;
    private readonly bool _keepLog;
    private readonly Interruption? _interruption;
    private readonly Action<GameEngine>? _engineBuilt;

    /// <param name="stepToNextEvent">False runs every frame of <see cref="FrameSeconds"/> instead, the slow way to the same games.</param>
    /// <param name="keepLog">Keeps the game's log lines in <see cref="LogLines"/> (off for long runs: memory stays flat).</param>
    /// <param name="interrupt">Interrupts every game once, at a step chosen apart from the game's own random numbers (see <see cref="Interruption"/>).</param>
    /// <param name="interruptAt">Given a game's number, the step to interrupt it at, instead of a drawn one (implies <paramref name="interrupt"/>).</param>
    /// <param name="engineBuilt">Hears of every engine built (an interrupted game gets a new one), before its first frame.</param>
    public GameSimulator(int seed, string dataDirectory, bool stepToNextEvent = true, bool keepLog = false, bool interrupt = false, Func<int, int>? interruptAt = null,
        Action<GameEngine>? engineBuilt = null)
    {
        _engineBuilt = engineBuilt;
        _stepToNextEvent = stepToNextEvent;
        _dataDirectory = dataDirectory;
        _keepLog = keepLog;
        GameStatics.ResetForNewRun();
        interrupt |= interruptAt != null;
        (_host, _clients, _scene) = Build(seed, keepGames: interrupt);
        if (interrupt) _interruption = new Interruption(seed, _scene.Keeper, interruptAt);
        _recorder = new GameRecorder();
        // Its own stream: the engine's generator starts from the same seed.
        _user = new Random(seed ^ 0x2545F491);
        _host.Step();
        AwaitStartupChain();
    }

    /// <summary>A start-up chain stuck this long on a machine with no services configured is a fault, not load.</summary>
    private static readonly TimeSpan StartupChainLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs frames that take no game time until the hosted services' start-up chain has ended and the
    /// registration token's line is written. Both are thread-pool work that lands on whatever frame it finishes
    /// by; waited for here, at the menu, a seeded run logs the same lines however loaded the machine is, and no
    /// game can end before them.
    /// </summary>
    private void AwaitStartupChain()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!_scene.Services.StartupChainEnded || !_scene.Services.RegistrationTokenLogged)
        {
            if (waited.Elapsed > StartupChainLimit)
                throw new InvalidOperationException($"the hosted services' start-up chain did not end within {StartupChainLimit.TotalSeconds} s");
            Thread.Sleep(1);
            _host.Step(0);
        }
    }

    public void Dispose()
    {
        _recorder.Dispose();
        // The host's exit (its files' last writes) runs whatever the clients do on their way out.
        try
        {
            _clients.Dispose();
        }
        finally
        {
            _host.Dispose();
        }
    }

    /// <summary>The log lines written so far, when the simulator was made to keep them.</summary>
    public IReadOnlyList<string> LogLines => _host.Log.Lines;

    /// <summary>Plays the games one after another, handing each finished round and game to the writer.</summary>
    public SimulationSummary Run(int games, RecordWriter? records)
    {
        int wins = 0;
        var bidSums = new double[4];
        int rounds = 0;
        for (int g = 1; g <= games; g++)
        {
            if (g == 1) _host.Click(_scene.MenuParts.Play);
            double limit = _host.Time + GameTimeLimit;
            int round = 0;
            while (true)
            {
                if (_interruption?.Due == true)
                {
                    Interrupt(g);
                    limit = _host.Time + GameTimeLimit;
                }
                if (_host.Time > limit) throw new InvalidOperationException($"game {g} did not end within {GameTimeLimit} s of game time");
                // Nothing is ever drawn over the table here (no ads, no prompt): the table's state says what to do.
                var table = TableModel.State;
                if (table.Phase == TablePhase.UserBid)
                {
                    PlaceBid();
                    continue;
                }
                if (table.UserToPlay)
                {
                    PlayCard();
                    continue;
                }
                if (table.Phase is TablePhase.BetweenRounds or TablePhase.GameOver)
                {
                    round++;
                    var record = _recorder.FinishRound(round);
                    if (record.Round != ZebGameManager.gameRound || record.Tricks.Count != 13)
                        throw new InvalidOperationException($"game {g}: round {ZebGameManager.gameRound} ended with {record.Tricks.Count} tricks recorded");
                    records?.WriteRound(g + FirstGameNumber - 1, record);
                    RoundFinished?.Invoke(record);
                    rounds++;
                    for (int s = 0; s < 4; s++) bidSums[s] += record.Bids[s];
                    if (table.Phase == TablePhase.BetweenRounds)
                    {
                        ContinueToNextRound(g);
                        continue;
                    }
                    var result = GameRecorder.FinishGame(_host.Engine.Preferences);
                    records?.WriteGame(g + FirstGameNumber - 1, result);
                    GameFinished?.Invoke(result);
                    if (result.Ranking[0].Seat == 0) wins++;
                    if (g < games) PlayAgain(g);
                    break;
                }
                NextFrame();
            }
        }
        return new SimulationSummary(games, wins, bidSums.Select(b => rounds == 0 ? 0 : b / rounds).ToArray());
    }

    /// <summary>A headless host on the data folder with the game's scene; no hosted services.</summary>
    private (HeadlessHost, SceneClients, MainScene) Build(int? seed, bool keepGames)
    {
        var options = new EngineOptions
        {
            Platform = new PlatformSettings(_dataDirectory, seed, DevelopmentBuild: false),
            ScreenWidth = 480,
            ScreenHeight = 854,
        };
        var host = new HeadlessHost(options) { FrameSeconds = FrameSeconds };
        _engineBuilt?.Invoke(host.Engine);
        host.Log.Enabled = _keepLog;
        host.Audio.Recording = false;
        // No hosted services: their answers would arrive on the network's schedule, not the game's. The
        // clients are the desktop game's own with nothing configured (no network), so the start-up
        // chain writes the lines a player's unconfigured game writes.
        var settings = new Settings();
        var clients = SceneClients.ForSettings(settings, host.Engine, http: null);
        var scene = MainScene.Load(host.Engine, GameAssets.Placeholder(), clients, settings: settings, keepGames: keepGames);
        return (host, clients, scene);
    }

    /// <summary>One frame: as long as the time until the next timed event, or a plain frame.</summary>
    private void NextFrame()
    {
        double? next = _stepToNextEvent ? _host.Engine.NextTimedEvent() : null;
        // Nothing timed and nothing for the user to do would be a stuck game; plain frames let the time limit see it.
        _host.Step(next is double due ? (float)due : FrameSeconds);
    }

    /// <summary>Presses plus until the panel shows the user's bid (<see cref="UserBid"/>), then confirms.</summary>
    private void PlaceBid()
    {
        var bid = _scene.Bid;
        int target = UserBid();
        PlaceBid(bid, target);
        if (!UndoEachUserMove) return;
        TakeBack();
        PlaceBid(bid, target);
    }

    private void PlaceBid(SceneSetup.BidPanel.Parts bid, int target)
    {
        string wanted = target.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int presses = 0; bid.Number.Text != wanted; presses++)
        {
            if (presses > 8) throw new InvalidOperationException($"the bid panel does not reach {wanted}; it shows {bid.Number.Text}");
            _host.Click(bid.Plus);
        }
        _host.Click(bid.Confirm);
        if (!ZebGameManager.isUserPlacedBid) throw new InvalidOperationException("confirming the bid panel placed no bid");
    }

    /// <summary>Taps the card <see cref="UserCard"/> chooses, where it shows on the table.</summary>
    private void PlayCard()
    {
        UserCards.Playable(_playable);
        var chosen = UserCard(_playable);
        Tap(chosen);
        if (!UndoEachUserMove) return;
        // The same card again, on the table laid out anew: a card object of the new deck.
        var face = chosen.GetRequiredComponent<Card>().Face;
        TakeBack();
        Tap(ZebGameManager.instance.players[0].GetRequiredComponent<PlayerManager>().myCards.First(c => c.GetRequiredComponent<Card>().Face == face));
    }

    private void Tap(GameObject chosen)
    {
        _host.TapScreen(UserCards.TapPoint(chosen, _host.Engine.MainCamera));
        if (_recorder.LastPlayed != chosen) throw new InvalidOperationException($"the tap on {chosen.Name} did not play it");
    }

    private void ContinueToNextRound(int game)
    {
        int deals = _recorder.Deals;
        _host.Click(_scene.Score.Continue);
        if (_recorder.Deals != deals + 1)
            throw new InvalidOperationException($"game {game}: the score panel's continue button did not deal the next round");
    }

    /// <summary>The winner panel's play-again button: the new game is dealt a frame later.</summary>
    private void PlayAgain(int game)
    {
        int deals = _recorder.Deals;
        _host.Click(_scene.Winner.PlayAgain);
        if (!_host.RunUntil(() => _recorder.Deals == deals + 1 && ZebGameManager.gameRound == 1, 5))
            throw new InvalidOperationException($"game {game}: play again did not start a new game");
    }
}
