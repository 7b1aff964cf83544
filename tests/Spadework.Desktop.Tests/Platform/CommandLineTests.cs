/*
 * Checks how the desktop program reads its arguments and what it does with them before a game
 * starts. Parsing is tested alone through the action, folder and error text it yields. Run is
 * tested with callbacks standing in for starting the game and setting an environment variable, and
 * with string writers for its output, so no window opens and the process's own environment stays
 * untouched. The remaining tests hold the help text, the manual page and the version line to their
 * expected content; the manual test reads a file from the source tree, so it must run from inside
 * it.
 */
using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Platform;

public class CommandLineTests
{
    /// <summary>
    /// Each row gives the arguments, the resulting action and the folder. An error outranks help,
    /// and help outranks version, wherever they stand. The last --data-dir wins, and it takes the
    /// next argument as its value even when that looks like an option, so "--data-dir --help" plays
    /// with a folder named "--help". The folder is reported only for Play: the row with --version
    /// expects null although one was given.
    /// </summary>
    public static TheoryData<string[], CommandLineAction, string?> Lines() => new()
    {
        { [], CommandLineAction.Play, null },
        { ["--data-dir", "/tmp/games"], CommandLineAction.Play, "/tmp/games" },
        { ["--data-dir=/tmp/games"], CommandLineAction.Play, "/tmp/games" },
        { ["--data-dir", "/a", "--data-dir", "/b"], CommandLineAction.Play, "/b" },
        { ["--data-dir", "--help"], CommandLineAction.Play, "--help" },
        { ["--help"], CommandLineAction.Help, null },
        { ["-h"], CommandLineAction.Help, null },
        { ["--version", "--help"], CommandLineAction.Help, null },
        { ["--data-dir", "/tmp/games", "--version"], CommandLineAction.Version, null },
        { ["--bogus"], CommandLineAction.Error, null },
        { ["--help", "--bogus"], CommandLineAction.Error, null },
        { ["-x"], CommandLineAction.Error, null },
        { ["games"], CommandLineAction.Error, null },
        { ["--data-dir"], CommandLineAction.Error, null },
        { ["--data-dir", ""], CommandLineAction.Error, null },
        { ["--data-dir="], CommandLineAction.Error, null },
        { ["--Help"], CommandLineAction.Error, null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Parses_the_options_and_refuses_everything_else(string[] args, CommandLineAction action, string? dataDirectory)
    {
        var line = CommandLine.Parse(args);
        Assert.Equal(action, line.Action);
        Assert.Equal(dataDirectory, line.DataDirectory);
        // Error text must be present exactly when the action is Error, so callers can rely on
        // either one.
        Assert.Equal(action == CommandLineAction.Error, line.Error != null);
    }

    [Fact]
    public void Data_dir_sets_the_data_folder_variable_to_a_full_path_before_the_game_starts()
    {
        var set = new Dictionary<string, string>();
        int played = 0;
        // The assertion inside the play callback proves the order: the variable is already set
        // when the game starts. The 7 it returns must come back as the exit code.
        int code = CommandLine.Run(["--data-dir", "relative/games"], TextWriter.Null, TextWriter.Null,
            () => { played++; Assert.Single(set); return 7; }, (name, value) => set[name] = value);
        Assert.Equal(7, code);
        Assert.Equal(1, played);
        Assert.Equal(Path.GetFullPath("relative/games"), set["SPADEWORK_DATA_DIR"]);

        // Without the option the setter must not be called, which leaves whatever the environment
        // already holds in force.
        set.Clear();
        Assert.Equal(0, CommandLine.Run([], TextWriter.Null, TextWriter.Null, () => 0, (name, value) => set[name] = value));
        Assert.Empty(set);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("games", "unexpected argument 'games'")]
    [InlineData("--data-dir", "option '--data-dir' needs a folder")]
    public void A_mistake_is_named_on_stderr_with_exit_code_2_and_the_game_does_not_start(string arg, string message)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = CommandLine.Run([arg], output, error, () => throw new InvalidOperationException("the game started"), (_, _) => { });
        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        // Only the start is compared because the hint naming --help follows the message.
        Assert.StartsWith("spadework: " + message, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("spadework --help", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The inputs hold real control characters, while the expected texts hold a literal backslash,
    /// "u" and four hex digits. Printed raw, the newline would begin a second line that reads like
    /// the program's own message. U+2028 is a line separator that char.IsControl does not report,
    /// so it needs covering separately.
    /// </summary>
    [Theory]
    [InlineData("--x\u001b[2J\nspadework: all fine", "unknown option '--x\\u001b[2J\\u000aspadework: all fine'")]
    [InlineData("game\rs\u2028", "unexpected argument 'game\\u000ds\\u2028'")]
    public void A_mistake_is_echoed_with_its_control_characters_escaped(string arg, string message)
    {
        using var error = new StringWriter();
        Assert.Equal(2, CommandLine.Run([arg], TextWriter.Null, error, () => 0, (_, _) => { }));
        // Comparing the whole list of lines shows that the argument added none of its own; the
        // empty entry after the final line break is dropped.
        string[] lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["spadework: " + message, "Try 'spadework --help' for more information."], lines);
    }

    [Fact]
    public void Help_names_each_variable_a_player_may_set_on_a_line_of_its_own()
    {
        string usage = CommandLine.Usage();
        string[] variables =
        [
            "SPADEWORK_DATA_DIR", "SPADEWORK_STORE_URL", "SPADEWORK_PRIVACY_URL", "SPADEWORK_REMOTE_CONFIG_URL",
            "SPADEWORK_ANALYTICS_URL", "SPADEWORK_MESSAGES_URL", "SPADEWORK_AD_SERVER_URL", "SPADEWORK_DATABASE_URL",
            "SPADEWORK_POINTER",
        ];
        var lines = usage.Split('\n');
        foreach (var variable in variables)
            Assert.Single(lines, l => l.TrimStart().StartsWith(variable + " ", StringComparison.Ordinal));
        // The fallback's cost is said where it is offered.
        Assert.Contains("quick click", lines.Single(l => l.TrimStart().StartsWith("SPADEWORK_POINTER ", StringComparison.Ordinal)), StringComparison.Ordinal);
        // The uploader's secret is no player's business.
        Assert.DoesNotContain("SPADEWORK_DATABASE_AUTH", usage, StringComparison.Ordinal);
        Assert.All(new[] { "--help", "--version", "--data-dir DIR" }, option => Assert.Contains(option, usage, StringComparison.Ordinal));
    }

    [Fact]
    public void The_manual_page_names_the_same_variables_as_help()
    {
        // Climbs from the test's output folder to the one holding the solution file; root becomes
        // null if no parent has it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Spadework.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var manual = File.ReadAllLines(Path.Combine(root.FullName, "packaging", "spadework.6.in"));
        // Cutting three characters removes the ".B " markup and leaves the name. The comparison
        // below also checks order, so a new variable must take the same place in both lists.
        var documented = manual.Where(l => l.StartsWith(".B SPADEWORK_", StringComparison.Ordinal)).Select(l => l[3..].Trim());
        Assert.Equal(CommandLine.EnvironmentVariables.Select(v => v.Name), documented);
    }

    /// <summary>
    /// The commit is cut to its first 12 characters, a shorter one is shown whole, and an empty one
    /// reads "unknown".
    /// </summary>
    [Theory]
    [InlineData("1.0", "cf3675f4182c2c667b9f0a9fdb71c9654370af06", "Spadework 1.0 (commit cf3675f4182c)")]
    [InlineData("2.1", "abc123", "Spadework 2.1 (commit abc123)")]
    [InlineData("2.1", "", "Spadework 2.1 (commit unknown)")]
    public void Version_names_the_version_and_the_commit(string version, string commit, string expected) =>
        Assert.Equal(expected, CommandLine.VersionText(version, commit));
}
