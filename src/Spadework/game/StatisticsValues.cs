using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

namespace Spadework.Game;

/// <summary>
/// What the three statistics counters may hold: counts that never wrap and are never negative, never more wins
/// than games, a highest bid a round can have. A stored value outside that is damage of that entry: it starts
/// again from 0, with one line.
/// </summary>
public static class StatisticsValues
{
    /// <summary>No seat can bid more tricks than a round has.</summary>
    public const int HighestPossibleBid = 13;

    /// <summary>One more, stopping at the largest count rather than wrapping; a damaged (negative) count starts from 0.</summary>
    public static int CountOneMore(int? stored) => stored switch
    {
        null or < 0 => 1,
        int.MaxValue => int.MaxValue,
        int n => n + 1,
    };

    /// <summary>Sets every impossible counter back to 0, each with one log line.</summary>
    public static void RepairImpossible(IPreferences prefs, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        int games = prefs.GetInt(ScoreManager.PREFS_TOTALGAMES), wins = prefs.GetInt(ScoreManager.PREFS_WINGAMES), best = prefs.GetInt(ScoreManager.PREFS_HIGHESTBID);
        if (games < 0) Repair(prefs, log, ScoreManager.PREFS_TOTALGAMES, games, "a negative count");
        if (wins < 0) Repair(prefs, log, ScoreManager.PREFS_WINGAMES, wins, "a negative count");
        else if (wins > Math.Max(0, games)) Repair(prefs, log, ScoreManager.PREFS_WINGAMES, wins, "more wins than games");
        if (best < 0 || best > HighestPossibleBid) Repair(prefs, log, ScoreManager.PREFS_HIGHESTBID, best, "not a bid a round can have");
    }

    private static void Repair(IPreferences prefs, IDebugLog log, string key, int value, string why)
    {
        log.LogError($"Statistics value {key} = {value} is damaged ({why}); it starts again from 0");
        // Only where the stored value is still the impossible one: another copy may have repaired it meanwhile.
        prefs.Update(key, stored => stored == value ? 0 : stored ?? 0);
    }
}
