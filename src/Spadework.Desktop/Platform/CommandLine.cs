/*
 * Turns the program's arguments into one decision and carries it out. Run is the way in: it has
 * Parse reduce the arguments to a record, prints the help, version or error text itself, and calls
 * the play delegate only when the decision is to play. Parse prints nothing and changes nothing
 * outside itself, so mistakes travel as values of the record and not as exceptions. A chosen data
 * folder reaches the game only through an environment variable, which is why it has to be set
 * before play is called.
 */
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Platform;

namespace Spadework.Desktop.Platform;

/// <summary>What the command line asks for.</summary>
public enum CommandLineAction
{
    /// <summary>
    /// Run has no case for this value: it falls out of the switch to the code that starts the game.
    /// </summary>
    Play,
    Help,
    Version,
    Error,
}

/// <summary>
/// The game's small command line: --help, --version and --data-dir DIR (the same as setting
/// <see cref="PlatformSettings.DataDirectoryVariable"/>). Anything else is an error, answered with exit code 2.
/// </summary>
public sealed record CommandLine(CommandLineAction Action, string? DataDirectory = null, string? Error = null)
{
    public const string ProgramName = "spadework";
    public const int UsageExitCode = 2;

    /// <summary>
    /// Reads every argument before it answers, so a mistake wins over --help wherever it stands:
    /// "--help foo" is an error. With no arguments the result is Play with a null folder.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool help = false, version = false;
        string? dataDirectory = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--version":
                    version = true;
                    break;
                case "--data-dir":
                    // Checked before the index moves on: with "--data-dir" as the only argument, 0
                    // + 1 >= 1 fails here instead of reading past the end.
                    if (i + 1 >= args.Count) return Fail("option '--data-dir' needs a folder");
                    // The next argument is taken as the folder whatever it looks like, so
                    // "--data-dir --help" names a folder called "--help". Moving the index keeps
                    // it from being read again as an option.
                    dataDirectory = args[++i];
                    break;
                default:
                    if (arg.StartsWith("--data-dir=", StringComparison.Ordinal))
                    {
                        // "--data-dir=saves" gives "saves"; with nothing after the sign the result
                        // is empty and is refused below the switch.
                        dataDirectory = arg["--data-dir=".Length..];
                        break;
                    }
                    // Echoed to a terminal: a control character in it must not move the cursor or start a line.
                    string shown = LogText.Printable(arg);
                    return Fail(arg.StartsWith('-') ? $"unknown option '{shown}'" : $"unexpected argument '{shown}'");
            }
            // Runs after each argument, so a blank folder is refused even if a later --data-dir
            // gives a good one. Among good ones the last wins.
            if (dataDirectory != null && string.IsNullOrWhiteSpace(dataDirectory)) return Fail("option '--data-dir' needs a folder");
        }
        // Help comes before version when both are given.
        if (help) return new CommandLine(CommandLineAction.Help);
        if (version) return new CommandLine(CommandLineAction.Version);
        return new CommandLine(CommandLineAction.Play, dataDirectory);
    }

    /// <summary>
    /// Answers --help, --version and mistakes itself; otherwise applies --data-dir to the environment (through
    /// <paramref name="setEnvironment"/>, the process's own when null) and plays. Returns the exit code.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<int> play,
        Action<string, string>? setEnvironment = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(play);
        var line = Parse(args);
        switch (line.Action)
        {
            case CommandLineAction.Help:
                output.Write(Usage());
                return 0;
            case CommandLineAction.Version:
                output.WriteLine(VersionText(AppVersion.Current, AppVersion.Commit));
                return 0;
            case CommandLineAction.Error:
                error.WriteLine($"{ProgramName}: {line.Error}");
                error.WriteLine($"Try '{ProgramName} --help' for more information.");
                return UsageExitCode;
        }
        // The path is made absolute against the current folder, so it still names the same place
        // if that folder changes later. Without the option the variable is left as it was.
        if (line.DataDirectory != null)
            (setEnvironment ?? Environment.SetEnvironmentVariable)(PlatformSettings.DataDirectoryVariable, Path.GetFullPath(line.DataDirectory));
        return play();
    }

    /// <summary>"Spadework 1.0 (commit cf3675f4182c)": the version and the commit it was built from, when known.</summary>
    public static string VersionText(string version, string commit)
    {
        // A commit longer than 12 characters is cut to its first 12, a shorter one is shown whole.
        string built = commit.Length == 0 ? "commit unknown" : "commit " + (commit.Length > 12 ? commit[..12] : commit);
        return $"{DesktopWindow.Title} {(version.Length == 0 ? "(no version)" : version)} ({built})";
    }

    public static string Usage()
    {
        var text = new List<string>();
        text.Add($"Usage: {ProgramName} [--data-dir DIR]");
        text.Add($"       {ProgramName} --help | --version");
        text.Add("A four-seat trick-taking card game: you against three computer players over five rounds.");
        text.Add("");
        text.Add("Options:");
        text.Add($"  --data-dir DIR  keep statistics, settings and caches in DIR (the same as {PlatformSettings.DataDirectoryVariable})");
        text.Add("  -h, --help      show this help and exit");
        text.Add("  --version       show the version and the commit it was built from, and exit");
        text.Add("");
        text.Add("Environment (nothing needs to be set to play; a service whose address is unset is off):");
        // Names are padded to 28 columns; a longer one is not cut but pushes its meaning to the
        // right.
        foreach (var (name, meaning) in EnvironmentVariables)
            text.Add($"  {name,-28} {meaning}");
        // Ends with its own line break because Run prints it with Write, not WriteLine.
        return string.Join('\n', text) + "\n";
    }

    /// <summary>The variables a player may set, one line each.</summary>
    public static readonly IReadOnlyList<(string Name, string Meaning)> EnvironmentVariables =
    [
        (PlatformSettings.DataDirectoryVariable, "data folder (default $XDG_DATA_HOME/spadework, else ~/.local/share/spadework)"),
        (Settings.StoreUrlVariable, $"the game's store page (default {Settings.DefaultStoreUrl})"),
        (Settings.PrivacyUrlVariable, $"the privacy-policy page (default {Settings.DefaultPrivacyUrl})"),
        (Settings.RemoteConfigUrlVariable, "remote configuration document (http, https or a file path)"),
        (Settings.AnalyticsUrlVariable, "where analytics events are posted"),
        (Settings.MessagesUrlVariable, "push-message event stream"),
        (Settings.AdServerUrlVariable, "ad creatives by unit id"),
        (Settings.DatabaseUrlVariable, "the promotion catalogue's database"),
        (X11EventTap.PointerVariable, $"{X11EventTap.RaylibPointer}: read the pointer and keys from raylib, not the X connection; "
            + "a quick click (pressed and released between two polls, a touchpad tap) is then lost"),
    ];

    /// <summary>
    /// The message goes without the program's name, which Run puts in front when it prints.
    /// </summary>
    private static CommandLine Fail(string message) => new(CommandLineAction.Error, Error: message);
}
