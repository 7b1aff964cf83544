/*
 * Turns a tournament's arguments into one immutable options record, or into an error message and
 * null. Wanted is asked first and picks the tournament over the plain simulator; Parse then walks
 * the arguments, with ParseLevels and PositiveInt checking values and Fail reporting most
 * refusals. The same syntax serves the parent run and the child processes it starts, so a change
 * to an option here must be matched where the tournament builds a job's arguments.
 */
using System.Globalization;
using Spadework.Game.Expert;

namespace Spadework.Tools.Simulate;

/// <summary>
/// The tournament's command line: <c>--levels L0,L1,L2,L3 --games N [--seed S] [--jobs J] [--records FILE]</c>, one level
/// per seat, the user's seat first, and <c>--interrupt</c> to stop every game once and continue it from its kept file.
/// <c>--part FIRST:COUNT</c> is how a tournament hands a share of its games to a job.
/// </summary>
public sealed record TournamentOptions(IReadOnlyList<PlayLevel> Levels, int Games, int Seed, int Jobs, string? RecordsPath, int FirstGame, int? Count)
{
    public const string Usage =
        "usage: Simulate --levels L,L,L,L --games N [--seed S] [--jobs J] [--records FILE] [--interrupt]   (L standard or expert, the user's seat first; J >= 1)";

    /// <summary>Every game is interrupted once, at a step drawn apart from its own random numbers, and continued from the file.</summary>
    public bool Interrupt { get; init; }

    /// <summary>Whether the command line is a tournament's rather than the plain simulator's.</summary>
    public static bool Wanted(IReadOnlyList<string> args) => args.Any(a => a is "--levels" or "--jobs" or "--part");

    /// <summary>
    /// Returns null exactly when error is set. A repeated option overwrites the earlier value, so
    /// the last one wins.
    /// </summary>
    public static TournamentOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        PlayLevel[]? levels = null;
        int? games = null;
        int seed = 1, jobs = 1, first = 1;
        // Stays null unless --part is given; a non-null count makes the tournament play that share
        // itself instead of starting jobs.
        int? count = null;
        string? records = null;
        bool interrupt = false;
        error = null;
        for (int i = 0; i < args.Count; i += 2)
        {
            string name = args[i];
            if (name == "--interrupt")
            {
                interrupt = true;
                // This flag has no value, so half of the loop's step of two is taken back: found
                // at index 2, i drops to 1 and the next pass reads index 3.
                i--;
                continue;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            string value = args[i + 1];
            switch (name)
            {
                case "--levels":
                    levels = ParseLevels(value, out error);
                    if (levels == null) return null;
                    break;
                case "--games":
                    if (!PositiveInt(value, out int n)) return Fail($"--games wants a whole number of at least 1, not \"{value}\"", out error);
                    games = n;
                    break;
                case "--jobs":
                    if (!PositiveInt(value, out jobs) || jobs > 256) return Fail($"--jobs wants a whole number from 1 to 256, not \"{value}\"", out error);
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed)) return Fail($"--seed wants an integer, not \"{value}\"", out error);
                    break;
                case "--records":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--records wants a file name", out error);
                    records = value;
                    break;
                case "--part":
                    var parts = value.Split(':');
                    // "11:10" gives first = 11 and count = 10, which is games 11 to 20.
                    if (parts.Length != 2 || !PositiveInt(parts[0], out first) || !PositiveInt(parts[1], out int c)) return Fail($"--part wants FIRST:COUNT, not \"{value}\"", out error);
                    count = c;
                    break;
                default:
                    return Fail($"unknown argument \"{name}\"", out error);
            }
        }
        // Reached when --jobs or --part alone selected the tournament, since Wanted does not
        // insist on --levels.
        if (levels == null) return Fail("--levels is required with --jobs (without --levels the simulator plays as it always has, in one job)", out error);
        if (games == null) return Fail("--games is required", out error);
        return new TournamentOptions(levels, games.Value, seed, jobs, records, first, count) { Interrupt = interrupt };
    }

    private static PlayLevel[]? ParseLevels(string value, out string? error)
    {
        error = null;
        // Split keeps empty entries, so "expert,,expert,expert" passes the length check and is
        // refused at its second name.
        var names = value.Split(',');
        if (names.Length != 4)
        {
            error = $"--levels wants four levels, one per seat, not \"{value}\"";
            return null;
        }
        var levels = new PlayLevel[4];
        for (int s = 0; s < 4; s++)
        {
            // Case and surrounding spaces are ignored; jobs receive the level names in lower case,
            // which must keep matching these labels.
            switch (names[s].Trim().ToLowerInvariant())
            {
                case "standard": levels[s] = PlayLevel.Standard; break;
                case "expert": levels[s] = PlayLevel.Expert; break;
                default:
                    error = $"--levels: \"{names[s]}\" is not a level (standard or expert)";
                    return null;
            }
        }
        return levels;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+3", "-1" and " 3" fail, as does a number too
    /// large for int; the comparison then refuses 0.
    /// </summary>
    private static bool PositiveInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    private static TournamentOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
