/*
 * Turns the plain simulator's arguments into a checked options record. Parse walks the list once,
 * treating "--interrupt" as a bare flag and the other names as taking the argument that follows.
 * It stops at the first problem, returning null with a message in error; on success error is null.
 * Program prints that message with Usage.
 */
using System.Globalization;

namespace Spadework.Tools.Simulate;

/// <summary>The command line: <c>--games N --seed S --records FILE</c>.</summary>
public sealed record SimulatorOptions(int Games, int Seed, string? RecordsPath)
{
    /// <summary>Interrupts each game once and continues it from the kept file.</summary>
    public bool Interrupt { get; init; }

    public const string Usage = "usage: Simulate --games N [--seed S] [--records FILE] [--interrupt]   (N >= 1; S an integer, default 1)";

    /// <summary>The options, or null with the reason when the command line is not understood.</summary>
    public static SimulatorOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        int? games = null;
        // The seed used when "--seed" is absent, as Usage promises. Games has no default and stays
        // null so that its absence can be told apart at the end.
        int seed = 1;
        string? records = null;
        bool interrupt = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Handled before the check for a following value, so the flag may stand last: in
            // "--games 10 --interrupt" index 2 is reached with nothing after it.
            if (name == "--interrupt")
            {
                interrupt = true;
                continue;
            }
            if (name is not ("--games" or "--seed" or "--records"))
            {
                error = $"unknown argument \"{name}\"";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            // Moves the index onto the value, and the loop's own increment then steps past it. A
            // name given twice is accepted and the later value wins.
            string value = args[++i];
            switch (name)
            {
                case "--games":
                    // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail, as does
                    // "3000000000", which overflows an int. "0" parses but is stopped by the lower
                    // bound.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"--games wants a whole number of at least 1, not \"{value}\"";
                        return null;
                    }
                    games = n;
                    break;
                case "--seed":
                    // A leading sign is allowed here, so "-7" is a valid seed.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                    {
                        error = $"--seed wants an integer, not \"{value}\"";
                        return null;
                    }
                    break;
                default:
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--records wants a file name";
                        return null;
                    }
                    records = value;
                    break;
            }
        }
        if (games == null)
        {
            error = "--games is required";
            return null;
        }
        return new SimulatorOptions(games.Value, seed, records) { Interrupt = interrupt };
    }
}
