using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Game.History;

/// <summary>
/// The finished games, kept in "history.json" in the data folder: the last <see cref="Limit"/> games, written whole
/// and atomically after each game. A damaged file is kept aside under another name and the history starts empty,
/// with one log line. The three statistics counters live in the preferences and are never touched here.
/// </summary>
public sealed class GameHistory
{
    public const string FileName = "history.json";
    public const int Limit = 500;

    private readonly DataFolder folder;
    private readonly IDebugLog log;
    private readonly List<FinishedGame> games = new();
    private int bidsMade, bidsMissed;

    public GameHistory(DataFolder folder, IDebugLog log)
    {
        this.folder = folder;
        this.log = log;
        Load();
    }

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
        games.Add(game);
        if (games.Count > Limit) games.RemoveRange(0, games.Count - Limit);
        Save();
    }

    /// <summary>Forgets every finished game (the counters in the preferences stay as they are).</summary>
    public void Clear()
    {
        games.Clear();
        Save();
    }

    private void Save()
    {
        try
        {
            folder.WriteAllBytes(FileName, HistoryFile.Write(games));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"Could not save the game history to {FileName}: {e.Message}");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!folder.Exists(FileName)) return;
            bytes = folder.ReadAllBytes(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"Could not read the game history {FileName}: {e.Message}");
            return;
        }
        var read = HistoryFile.Read(bytes, out string? problem);
        if (read == null)
        {
            string kept = KeepAside();
            log.LogError($"Game history {FileName} is damaged ({LogText.Printable(problem ?? "")}); kept as {kept}, starting an empty history");
            return;
        }
        games.AddRange(read.Count > Limit ? read.Skip(read.Count - Limit) : read);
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
