/*
 * Starts the built program as a child process and checks its exit code, standard output and
 * standard error. RunGame does the launching and collecting, and the single test calls it once
 * each for help, version and an unknown option.
 */
using System.Diagnostics;
using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Platform;

/// <summary>The built program itself answers its command line, with no display and without opening a window.</summary>
public class CommandLineProcessTests
{
    private static (int Code, string Output, string Errors) RunGame(params string[] args)
    {
        // Redirecting the streams and editing the environment both require UseShellExecute to be
        // false.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Spadework.Desktop.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // Were the options ignored, the game would report the missing display instead.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(info)!;
        // Both reads start before the wait. Otherwise a child that fills one pipe would block on
        // writing while this side waits for it to exit, until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            // The whole tree is killed so that no process started by the child outlives the test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not answer its command line");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void Help_version_and_a_bad_option_answer_at_once_with_their_exit_codes()
    {
        var help = RunGame("--help");
        Assert.Equal(0, help.Code);
        Assert.StartsWith("Usage: spadework", help.Output, StringComparison.Ordinal);
        Assert.Contains("SPADEWORK_DATA_DIR", help.Output, StringComparison.Ordinal);
        Assert.Equal("", help.Errors);

        var version = RunGame("--version");
        Assert.Equal(0, version.Code);
        // The build's own version and commit, as the program file carries them.
        string product = FileVersionInfo.GetVersionInfo(Path.Combine(AppContext.BaseDirectory, "Spadework.Desktop.dll")).ProductVersion!;
        // A product version such as 1.0+abc splits into the version and the commit. Without a plus
        // sign the commit is passed as empty, which VersionText reports as unknown.
        string[] parts = product.Split('+');
        Assert.Equal(CommandLine.VersionText(parts[0], parts.Length > 1 ? parts[1] : "") + Environment.NewLine, version.Output);
        Assert.Matches(@"^Spadework \d+\.\d+", version.Output);

        var bogus = RunGame("--bogus");
        Assert.Equal(2, bogus.Code);
        Assert.Equal("", bogus.Output);
        Assert.Contains("unknown option '--bogus'", bogus.Errors, StringComparison.Ordinal);
    }
}
