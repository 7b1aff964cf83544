using System.Collections.Immutable;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Game.History;

/// <summary>
/// The finished games, kept in "history.json" in the data folder: the last <see cref="Limit"/> games, written whole
/// and atomically after each game, as a read-modify-write under the file's lock, so two copies of the game on one
/// data folder both add their games. A damaged file keeps every game that still reads; the file itself is kept
/// aside and one line says so. The three statistics counters live in the preferences and are never touched here.
/// </summary>
public sealed class GameHistory
{
    public const string FileName = "history.json";
    public const int Limit = 500;

    /// <summary>Far above what 500 games take (about 100 bytes each).</summary>
    private const long MaxBytes = 1024 * 1024;

    private readonly DataFile<ImmutableList<FinishedGame>> file;
    private int bidsMade, bidsMissed;

    /// <param name="batch">Where the write waits for the end of the frame (the engine's); none writes at once.</param>
    public GameHistory(DataFolder folder, IDebugLog log, WriteBatch? batch = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        file = new DataFile<ImmutableList<FinishedGame>>(folder.PathFor(FileName), new HistoryFile(), log, "game history",
            new DataFileOptions { MaxBytes = MaxBytes, Batch = batch },
            (kept, reason, keptAs) => $"Game history {FileName} is damaged ({reason}); kept {kept.Count} game{(kept.Count == 1 ? "" : "s")}, the damaged file is kept as {keptAs}");
        file.Load();
    }

    /// <summary>Waits for changes still being written (another copy of the game held the file); false when some stayed unwritten.</summary>
    public bool Flush(TimeSpan timeout) => file.Flush(timeout);

    /// <summary>Whether a change is still on its way to the file (without waiting for it).</summary>
    public bool HasPendingWrites => file.HasPending;

    /// <summary>The games this copy knows: those it read (the last <see cref="Limit"/>) and those it added since.</summary>
    public IReadOnlyList<FinishedGame> Games => Trimmed(file.Value);

    /// <summary>The user's bid of a round was scored; round 1 begins a new game's count.</summary>
    public void RoundScored(int round, bool made)
    {
        if (round == 1) bidsMade = bidsMissed = 0;
        if (made) bidsMade++;
        else bidsMissed++;
    }

    /// <summary>Adds the game that just ended and writes the file.</summary>
    public void GameFinished(DateTimeOffset date, double total, int place, Expert.PlayLevel level = Expert.PlayLevel.Standard, bool undone = false) =>
        Add(Finished(date, total, place, level, undone));

    /// <summary>The entry of the game that just ended, with this game's bids made and missed; the count starts again.</summary>
    public FinishedGame Finished(DateTimeOffset date, double total, int place, Expert.PlayLevel level = Expert.PlayLevel.Standard, bool undone = false, int? game = null)
    {
        var entry = new FinishedGame(date, total, place, bidsMade, bidsMissed, level, undone, game);
        bidsMade = bidsMissed = 0;
        return entry;
    }

    /// <summary>Adds a game to this copy's view and, under the lock, to what is on disk now (other copies' games stay in it).</summary>
    public void Add(FinishedGame game) => file.Update(games => Trimmed(games.Add(game)));

    /// <summary>
    /// Adds a game unless the history has it already (the same <see cref="FinishedGame.Game"/>): a count finished at
    /// start, where the run that ended the game may have written it.
    /// </summary>
    public void AddOnce(FinishedGame game) => file.Update(games =>
        game.Game is int id && games.Exists(g => g.Game == id) ? games : Trimmed(games.Add(game)));

    /// <summary>Forgets every finished game (the counters in the preferences stay as they are).</summary>
    public void Clear() => file.Update(_ => ImmutableList<FinishedGame>.Empty);

    private static ImmutableList<FinishedGame> Trimmed(ImmutableList<FinishedGame> games) =>
        games.Count > Limit ? games.RemoveRange(0, games.Count - Limit) : games;
}
