using System.Diagnostics;

namespace Spadework.TestSupport;

/// <summary>One of the repository's tools (a program beside the test binaries) run as its own process, bounded in time.</summary>
public static class ToolProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <param name="dll">The tool's file name in the test's output folder, for example "Simulate.dll".</param>
    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Result Run(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        var output = new System.Text.StringBuilder();
        var errors = new System.Text.StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(dll + " did not finish");
        }
        // Without a time-out it also waits for the last of the output.
        process.WaitForExit();
        lock (output) lock (errors) return new Result(process.ExitCode, output.ToString(), errors.ToString());
    }
}
