using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Game.History;

/// <summary>
/// The finished games, kept in "history.json" in the data folder: the last <see cref="Limit"/> games, written whole
/// and atomically after each game, as a read-modify-write under the file's lock, so two copies of the game on one
/// data folder both add their games. A damaged file is kept aside under another name and the history starts
/// empty, with one log line. The three statistics counters live in the preferences and are never touched here.
/// </summary>
public sealed class GameHistory
{
    public const string FileName = "history.json";
    public const int Limit = 500;

    private readonly DataFolder folder;
    private readonly IDebugLog log;
    private readonly List<FinishedGame> games = new();
    private readonly LockedFileWriter writer;
    private int bidsMade, bidsMissed;

    /// <summary>Far above what 500 games take (about 60 bytes each).</summary>
    private const long MaxBytes = 1024 * 1024;

    public GameHistory(DataFolder folder, IDebugLog log)
    {
        this.folder = folder;
        this.log = log;
        writer = new LockedFileWriter(folder.PathFor(FileName), MaxBytes, log, "the game history");
        Load();
    }

    /// <summary>Waits for changes still being written (another copy of the game held the file); false when some stayed unwritten.</summary>
    public bool Flush(TimeSpan timeout) => writer.Flush(timeout);

    public IReadOnlyList<FinishedGame> Games => games;

    /// <summary>The user's bid of a round was scored; round 1 begins a new game's count.</summary>
    public void RoundScored(int round, bool made)
    {
        if (round == 1) bidsMade = bidsMissed = 0;
        if (made) bidsMade++;
        else bidsMissed++;
    }

    /// <summary>Adds the game that just ended and writes the file.</summary>
    public void GameFinished(DateTimeOffset date, double total, int place)
    {
        Add(new FinishedGame(date, total, place, bidsMade, bidsMissed));
        bidsMade = bidsMissed = 0;
    }

    public void Add(FinishedGame game)
    {
        Append(games, game);
        var shown = games.ToArray();
        // On what is on disk now: games another copy added since this one read the file stay in it.
        writer.Update(current =>
        {
            var stored = current == null ? null : HistoryFile.Read(current, out _);
            if (stored == null) return HistoryFile.Write(shown);
            Append(stored, game);
            return HistoryFile.Write(stored);
        });
    }

    /// <summary>Forgets every finished game (the counters in the preferences stay as they are).</summary>
    public void Clear()
    {
        games.Clear();
        writer.Update(_ => HistoryFile.Write(Array.Empty<FinishedGame>()));
    }

    private static void Append(List<FinishedGame> list, FinishedGame game)
    {
        list.Add(game);
        if (list.Count > Limit) list.RemoveRange(0, list.Count - Limit);
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!folder.Exists(FileName)) return;
            bytes = folder.ReadAllBytes(FileName, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Too big to be ours, or not a plain file: kept aside like a damaged one, so the next write loses nothing.
            ReportDamaged(e.Message);
            return;
        }
        var read = HistoryFile.Read(bytes, out string? problem);
        if (read == null)
        {
            ReportDamaged(problem ?? "");
            return;
        }
        games.AddRange(read.Count > Limit ? read.Skip(read.Count - Limit) : read);
    }

    private void ReportDamaged(string problem)
    {
        string kept = KeepAside();
        log.LogError($"Game history {FileName} is damaged ({LogText.Printable(problem)}); kept as {kept}, starting an empty history");
    }

    /// <summary>Renames the damaged file to a name no earlier damaged file has, so nothing is lost.</summary>
    private string KeepAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; ; n++)
        {
            string name = n == 0 ? $"history.damaged-{stamp}.json" : $"history.damaged-{stamp}-{n}.json";
            if (folder.Exists(name)) continue;
            try
            {
                File.Move(folder.PathFor(FileName), folder.PathFor(name));
                return name;
            }
            catch (IOException) when (n < 20)
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "(could not be renamed: " + e.Message + ")";
            }
        }
    }
}
