/*
 * Keeps one game in the data folder under a fixed name. Load reads the bytes, decodes them with
 * SavedGameCodec and tests the result with SavedGameCheck; a failure at any of these goes to
 * Refuse, which renames the file through KeepAside and logs one line. Save and Delete turn file
 * errors into a result or a log line.
 */
using System.Globalization;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Game.Saving;

/// <summary>Reading, writing and removing "game.json"; a file that cannot be continued is renamed aside, never lost.</summary>
public static class SavedGameFile
{
    public const string FileName = GameKeeper.FileName;

    /// <summary>The kept game, or null when there is none or it was refused (one log line, the file kept aside).</summary>
    public static SavedGame? Load(DataFolder folder, IDebugLog log)
    {
        byte[] bytes;
        try
        {
            // No file is the ordinary case of no game, so nothing is logged.
            if (!folder.Exists(FileName)) return null;
            bytes = folder.ReadAllBytes(FileName, SavedGameCodec.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(folder, log, e.Message);
            return null;
        }
        var game = SavedGameCodec.Read(bytes, out string? problem, out bool newer);
        if (game != null) problem = SavedGameCheck.Problem(game);
        if (problem == null) return game;
        // The prefix tells how far reading got: "damaged" when no game came out, "impossible" when
        // one did but failed the check, as in "impossible: round 7 is out of range".
        Refuse(folder, log, newer ? problem : (game == null ? "damaged: " : "impossible: ") + problem);
        return null;
    }

    public static bool Save(DataFolder folder, SavedGame game, out string? problem)
    {
        problem = null;
        try
        {
            folder.WriteAllBytes(FileName, SavedGameCodec.Write(game));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    public static void Delete(DataFolder folder, IDebugLog log)
    {
        try
        {
            // File.Delete accepts a file that is already gone, so no existence test is needed.
            File.Delete(folder.PathFor(FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Kept game {FileName} not removed: {LogText.Printable(e.Message)}");
        }
    }

    private static void Refuse(DataFolder folder, IDebugLog log, string problem)
    {
        log.Log($"Kept game {FileName} refused ({LogText.Printable(problem)}); kept aside as {KeepAside(folder)}; no game to continue");
    }

    private static string KeepAside(DataFolder folder)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // The stamp only counts seconds, so a second refusal within the same one finds the plain
        // name taken and gets "-1".
        for (int n = 0; ; n++)
        {
            string name = n == 0 ? $"game.refused-{stamp}.json" : $"game.refused-{stamp}-{n}.json";
            if (folder.Exists(name)) continue;
            try
            {
                // Move does not overwrite: if the name was taken since the test above, it throws
                // and the next number is tried, while n is below 20. Other failures return a text
                // for the log, and the rename is given up.
                File.Move(folder.PathFor(FileName), folder.PathFor(name));
                return name;
            }
            catch (IOException) when (n < 20 && folder.Exists(name))
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "(could not be renamed: " + LogText.Printable(e.Message) + ")";
            }
        }
    }
}
