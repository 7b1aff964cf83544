using Spadework.Engine.Diagnostics;
using Spadework.Engine.Scene;
using Spadework.Engine.Storage;
using Spadework.Engine.Timing;
using Spadework.Game.History;
using System.Collections;

namespace Spadework.Game.Saving;

/// <summary>
/// Keeps the game in progress in "game.json" in the data folder, through the data-file owner: written whole and
/// atomically at the end of every frame in which a step changed the game, emptied when the game is left or won.
/// At its first run it reads what an earlier run kept; a file that is damaged, from a newer version or describes an
/// impossible game is refused with one log line, kept aside as "game.json.damaged-&lt;time&gt;" and emptied; one whose
/// only fault is its last trick is offered without that trick, with one log line. The copy
/// of the game that keeps games holds the file's lock for its whole run; a second copy on the same data folder
/// finds it taken, offers nothing to continue and keeps nothing of its own, with one log line.
/// </summary>
public sealed class GameKeeper : Component
{
    public const string FileName = "game.json";

    /// <summary>The preference that holds the <see cref="Play.GameState.Id"/> of the game the statistics counted last.</summary>
    public const string CountedKey = "prefs_lastCountedGame";

    /// <summary>Writing a game's count before the statistics waits this long at most (this copy holds the file's lock: it takes milliseconds).</summary>
    private static readonly TimeSpan CountWait = TimeSpan.FromSeconds(1);

    /// <summary>Off in tools and tests that play many games and never continue one.</summary>
    public bool keepGames;

    /// <summary>How long a start waits for the lock before it takes another copy for the one playing.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromMilliseconds(200);

    private readonly List<FinishedRound> rounds = new();
    private DataFile<KeptGame>? file;
    private IDisposable? held;

    /// <summary>The game an earlier run kept and this one may continue; null when there is none.</summary>
    public SavedGame? Kept => kept?.Game;

    private KeptGame? kept;

    /// <summary>Whether this copy writes its games (it keeps games and holds the lock).</summary>
    public bool Writing => file != null;

    /// <summary>Raised when <see cref="Kept"/> changes.</summary>
    public event Action? KeptChanged;

    /// <summary>Raised when a step's game is handed to the file, which writes it at the end of the frame (tools that stop a game at a step listen).</summary>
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
        var codec = new KeptGameCodec();
        var stored = new DataFile<KeptGame>(Engine.DataFolder.PathFor(FileName), codec, Engine.Log, "kept game",
            new DataFileOptions { MaxBytes = SavedGameCodec.MaxBytes, Batch = Engine.Writes },
            (_, reason, keptAs) => $"Kept game {FileName} refused ({reason}); kept aside as {keptAs}; no game to continue");
        try
        {
            held = stored.HoldLock(LockWait);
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
        file = stored;
        file.Load();
        // A refused file stays only as the copy kept aside: the next start finds none.
        if (codec.Refused) file.Update(_ => KeptGame.None);
        else if (codec.DroppedLastTrick != null && file.Value.Game != null)
            Debug.Log($"Kept game {FileName}: its last trick is left out ({LogText.Printable(codec.DroppedLastTrick)}); the game continues without it");
        if (file.Value.Counting is { } counting) FinishCounting(counting);
        SetKept(file.Value.Game == null ? null : file.Value);
    }

    private GameCount? counting;
    /// <summary>The history the last count went to (a count finished at start writes through one of its own).</summary>
    private GameHistory? countingHistory;

    /// <summary>A game's count is on its way to the statistics and the history; the game's file waits for it.</summary>
    public bool Counting => counting != null;

    /// <summary>
    /// The game has ended and is about to be counted: the count is on disk first (in place of the game), so a stop at
    /// any moment from here leaves either the game to continue, not counted, or the count, which the next start
    /// finishes; the file is emptied once the statistics and the history have the game on disk.
    /// </summary>
    /// <returns>Whether this copy keeps the count (it keeps games); the statistics then note the game's id.</returns>
    public bool BeginCounting(GameCount count, GameHistory? history)
    {
        ArgumentNullException.ThrowIfNull(count);
        if (file == null) return false;
        counting = count;
        countingHistory = history;
        file.Update(_ => new KeptGame(null, null, count));
        // A write that fails says why itself; the statistics count the game all the same.
        if (!file.Flush(CountWait)) Debug.LogError($"Kept game {FileName}: the game's count could not be written before the statistics");
        StartSequence(EmptyOnceCounted(count, history));
        return true;
    }

    /// <summary>A count found at start: the statistics and the history get the game where they do not have it yet.</summary>
    private void FinishCounting(GameCount count)
    {
        var prefs = Engine.Preferences;
        bool inStatistics = prefs.HasKey(CountedKey) && prefs.GetInt(CountedKey) == count.Game;
        if (!inStatistics)
        {
            prefs.Update(ScoreManager.PREFS_TOTALGAMES, StatisticsValues.CountOneMore);
            if (count.Won) prefs.Update(ScoreManager.PREFS_WINGAMES, StatisticsValues.CountOneMore);
            prefs.SetInt(CountedKey, count.Game);
        }
        var history = new GameHistory(Engine.DataFolder, Engine.Log, Engine.Writes);
        bool inHistory = history.Games.Any(g => g.Game == count.Game);
        if (!inHistory) history.AddOnce(count.Entry);
        Debug.Log(inStatistics && inHistory
            ? $"Kept game {FileName}: the game that ended was counted; nothing to continue"
            : $"Kept game {FileName}: the game that ended is counted now (the last run stopped while counting it); nothing to continue");
        counting = count;
        countingHistory = history;
        StartSequence(EmptyOnceCounted(count, history));
    }

    /// <summary>
    /// A new game's first step came before the count was done (the next game begun at once): the statistics and the
    /// history are written now, so the new game can take the file; false while they could not be (the file keeps the count).
    /// </summary>
    private bool CountNow()
    {
        if (counting == null) return true;
        bool written = Engine.Preferences.Flush(CountWait) & (countingHistory?.Flush(CountWait) ?? true);
        if (written) counting = null;
        return written;
    }

    private IEnumerator EmptyOnceCounted(GameCount count, GameHistory? history)
    {
        var prefs = Engine.Preferences;
        yield return Wait.Until(() => !prefs.HasPendingWrites && history?.HasPendingWrites != true);
        if (counting != count) yield break;
        counting = null;
        // A new game may have begun meanwhile: it is kept from here on, in place of the count.
        var game = ZebGameManager.instance;
        var next = game?.State is { IsOver: false } state ? KeptGame.Of(state) : KeptGame.None;
        file?.Update(_ => next);
    }

    /// <summary>Waits for the last write (the run is ending); false when it stayed unwritten.</summary>
    public bool Flush(TimeSpan timeout) => (countingHistory?.Flush(timeout) ?? true) & (file?.Flush(timeout) ?? true);

    /// <summary>Gives the lock back (a tool that builds a new engine on the same folder).</summary>
    public void Release()
    {
        held?.Dispose();
        held = null;
        file = null;
    }

    /// <summary>Hands the kept game over to be continued; from now on this copy keeps it on as its own.</summary>
    public KeptGame? TakeKept()
    {
        var game = kept;
        if (game?.Game == null) return null;
        rounds.Clear();
        rounds.AddRange(game.Game.Rounds);
        SetKept(null);
        return game;
    }

    private void SetKept(KeptGame? game)
    {
        if (ReferenceEquals(kept, game)) return;
        kept = game;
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
                // A game that ended is in its count until that is done.
                if (counting == null) file?.Update(_ => KeptGame.None);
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
        // Until a count is done the file holds it; the game that follows takes the file once it is.
        if (file == null || game == null || !CountNow()) return;
        // A game continued from an older file has no value until its next deal: until then it is kept as the table stands.
        var next = game.State is { } state ? KeptGame.Of(state)
            : new KeptGame(GameCapture.From(game, rounds, scored: step == GameStep.RoundScored, Engine.Random));
        // Written at the end of the frame (a failed write says why itself, and is tried again with the next step).
        file.Update(_ => next);
        Written?.Invoke(step);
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
