/*
 * Runs `dotnet publish` on the desktop project and hands tests the folder and executable that come
 * out. `Get` is the way in: under a lock it returns the kept build or has `Publish` make one.
 * `Publish` finds the project through `RepositoryRoot`, runs the child process under a time limit,
 * and throws with the end of its output if it fails.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// The game published by the README's recipe for this machine, made once per test run into a scratch folder
/// (native code takes some tens of seconds to compile; every later use is free).
/// </summary>
internal sealed class PublishedBuild
{
    private static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(10);
    private static readonly object Gate = new();
    /// <summary>
    /// Read and set only while `Gate` is held. It stays null when `Publish` throws, so the next
    /// `Get` runs the whole publish again.
    /// </summary>
    private static PublishedBuild? _built;

    private PublishedBuild(string folder)
    {
        Folder = folder;
        Executable = Path.Combine(folder, OperatingSystem.IsWindows() ? "Spadework.Desktop.exe" : "Spadework.Desktop");
    }

    public string Folder { get; }
    public string Executable { get; }

    public static PublishedBuild Get(ITestOutputHelper output)
    {
        // Held for the whole publish, so a second caller waits for the first one's build instead
        // of starting its own.
        lock (Gate)
        {
            return _built ??= Publish(output);
        }
    }

    private static PublishedBuild Publish(ITestOutputHelper output)
    {
        string project = Path.Combine(RepositoryRoot(), "src", "Spadework.Desktop");
        string folder = Path.Combine(Path.GetTempPath(), "spadework-published-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each argument is added separately, so a path with spaces needs no quoting.
        foreach (var arg in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "-o", folder, "-nologo" })
            info.ArgumentList.Add(arg);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        // Both pipes are drained while the process runs; a child that fills an unread pipe blocks
        // and would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(PublishTimeout))
        {
            // The whole tree, because `dotnet publish` starts build processes of its own.
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"dotnet publish did not finish within {PublishTimeout.TotalMinutes} minutes.");
        }
        process.WaitForExit();
        output.WriteLine($"published {project} for {RuntimeInformation.RuntimeIdentifier} in {clock.Elapsed.TotalSeconds:F1} s");
        if (process.ExitCode != 0)
            throw new Xunit.Sdk.XunitException($"dotnet publish failed ({process.ExitCode}):\n{Tail(stdout.Result)}\n{Tail(stderr.Result)}");
        var build = new PublishedBuild(folder);
        if (!File.Exists(build.Executable)) throw new Xunit.Sdk.XunitException("dotnet publish made no " + build.Executable);
        return build;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder; `Parent` is null at the drive's root, which ends
        // the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Spadework.sln"))) return dir.FullName;
        throw new Xunit.Sdk.XunitException("No Spadework.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Keeps the end, where build errors usually stand: of 5000 characters the first 1000 go.
    /// </summary>
    private static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];
}
