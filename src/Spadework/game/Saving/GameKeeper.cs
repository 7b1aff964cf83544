using Spadework.Engine.Scene;
using Spadework.Engine.Storage;

namespace Spadework.Game.Saving;

/// <summary>
/// Keeps the game in progress in "game.json" in the data folder: written whole and atomically after every step
/// that changes it, removed when the game is left or won. At its first run it reads what an earlier run kept; a
/// file that is damaged, from a newer version or describes an impossible game is refused with one log line and
/// kept aside under another name. The copy of the game that keeps games holds "game.json.lock" for its whole run;
/// a second copy on the same data folder finds it taken, offers nothing to continue and keeps nothing of its own.
/// </summary>
public sealed class GameKeeper : Component
{
    public const string FileName = "game.json";

    /// <summary>Off in tools and tests that play many games and never continue one.</summary>
    public bool keepGames;

    private readonly List<FinishedRound> rounds = new();
    private FileLock? held;
    private bool writeFailed;

    /// <summary>The game an earlier run kept and this one may continue; null when there is none.</summary>
    public SavedGame? Kept { get; private set; }

    /// <summary>Whether this copy writes its games (it keeps games and holds the lock).</summary>
    public bool Writing => keepGames && held != null;

    /// <summary>Raised when <see cref="Kept"/> changes.</summary>
    public event Action? KeptChanged;

    /// <summary>Raised after each write of the file (tools that stop a game at a step listen).</summary>
    public event Action<GameStep>? Written;

    protected override void Awake() => GameSteps.Done += OnStep;

    protected override void OnDestroy()
    {
        GameSteps.Done -= OnStep;
        Release();
    }

    protected override void Start()
    {
        if (!keepGames) return;
        var folder = Engine.DataFolder;
        try
        {
            held = FileLock.TryAcquire(FileLock.LockPathFor(folder.PathFor(FileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Kept game {FileName} cannot be locked ({e.Message}); this copy keeps no game");
            return;
        }
        if (held == null)
        {
            Debug.Log($"Kept game {FileName} is held by another copy of the game; this copy offers no Continue and keeps no game");
            return;
        }
        SetKept(SavedGameFile.Load(folder, Engine.Log));
    }

    /// <summary>Gives the lock back (a tool that builds a new engine on the same folder).</summary>
    public void Release()
    {
        held?.Dispose();
        held = null;
    }

    /// <summary>Hands the kept game over to be continued; from now on this copy keeps it on as its own.</summary>
    public SavedGame? TakeKept()
    {
        var game = Kept;
        if (game == null) return null;
        rounds.Clear();
        rounds.AddRange(game.Rounds);
        SetKept(null);
        return game;
    }

    private void SetKept(SavedGame? game)
    {
        if (ReferenceEquals(Kept, game)) return;
        Kept = game;
        KeptChanged?.Invoke();
    }

    private void OnStep(GameStep step, IReadOnlyList<int>? tricks)
    {
        var game = ZebGameManager.instance;
        switch (step)
        {
            case GameStep.GameOver:
            case GameStep.Left:
                rounds.Clear();
                // Play, Leave and the winner panel all mean the game kept at start is not wanted.
                SetKept(null);
                if (Writing) SavedGameFile.Delete(Engine.DataFolder, Engine.Log);
                return;
            case GameStep.Dealt when ZebGameManager.gameRound == 1:
                rounds.Clear();
                SetKept(null);
                break;
            case GameStep.RoundScored:
                rounds.Add(ScoredRound(game, tricks!));
                // The fifth round is over with its scoring: the winner panel follows in the same frame and removes the file.
                if (ZebGameManager.gameRound >= SavedGame.Rounds5) return;
                break;
        }
        if (!Writing || game == null) return;
        var saved = GameCapture.From(game, rounds, scored: step == GameStep.RoundScored, Engine.Random);
        if (SavedGameFile.Save(Engine.DataFolder, saved, out string? problem))
        {
            writeFailed = false;
            Written?.Invoke(step);
        }
        else if (!writeFailed)
        {
            writeFailed = true;
            Debug.Log($"Kept game not written to {FileName}: {problem}");
        }
    }

    private static FinishedRound ScoredRound(ZebGameManager game, IReadOnlyList<int> tricks)
    {
        var bids = new int[SavedGame.Seats];
        var scores = new float[SavedGame.Seats];
        for (int s = 0; s < SavedGame.Seats; s++)
        {
            var seat = game.Seat(s);
            bids[s] = (int)seat.myBid;
            scores[s] = seat.myBidPoint;
        }
        return new FinishedRound(bids, tricks.ToArray(), scores);
    }
}
