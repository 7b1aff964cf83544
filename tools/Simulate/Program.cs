using System.Diagnostics;
using System.Globalization;
using Spadework.Engine.Platform;
using Spadework.Tools.Simulate;

// This test must come first: SimulatorOptions.Parse would reject "--levels" as an unknown
// argument.
if (TournamentOptions.Wanted(args)) return Tournament.Start(args);

var options = SimulatorOptions.Parse(args, out string? error);
if (options == null)
{
    Console.Error.WriteLine("Simulate: " + error);
    Console.Error.WriteLine(SimulatorOptions.Usage);
    return 2;
}

// The simulator keeps its statistics apart from the player's unless told where to keep them.
string? given = Environment.GetEnvironmentVariable(PlatformSettings.DataDirectoryVariable);
// Stays null when the variable names a folder, and the finally block then leaves that folder and
// its contents in place.
string? ownFolder = string.IsNullOrWhiteSpace(given) ? Path.Combine(Path.GetTempPath(), "spadework-simulate-" + Guid.NewGuid().ToString("N")) : null;
string dataDirectory = ownFolder ?? Path.GetFullPath(given!);

// What each engine could not save when it ended (an interrupted game's engine ends mid-run): the game's log is
// off here, so this is the only place a write that never landed is told.
var unsaved = new List<string>();
void Watch(Spadework.Engine.Hosting.GameEngine engine) =>
    engine.Exit.AddLast("noting what stayed unsaved", () => unsaved.AddRange(engine.UnsavedAtExit));

try
{
    Directory.CreateDirectory(dataDirectory);
    using var output = options.RecordsPath == null ? null : new FileStream(options.RecordsPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
    using var records = output == null ? null : new RecordWriter(output);
    using (var simulator = new GameSimulator(options.Seed, dataDirectory, interrupt: options.Interrupt, engineBuilt: Watch))
    {
        var clock = Stopwatch.StartNew();
        var summary = simulator.Run(options.Games, records);
        double seconds = clock.Elapsed.TotalSeconds;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"games={summary.Games} seconds={seconds:F3} games_per_second={summary.Games / seconds:F1} " +
            $"user_win_rate={(double)summary.UserWins / summary.Games:F3} " +
            $"mean_bid=[{string.Join(",", summary.MeanBids.Select(b => b.ToString("F3", inv)))}]") +
            (options.Interrupt ? string.Create(inv, $" interrupted={simulator.Interruptions}") : ""));
    }
    // Disposed: every queued write has been made or given up on.
    foreach (string file in unsaved)
        Console.Error.WriteLine($"Simulate: {file}; the statistics in {dataDirectory} lack it");
    return unsaved.Count == 0 ? 0 : 1;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("Simulate: " + e.Message);
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Simulate: " + e.Message);
    return 1;
}
finally
{
    if (ownFolder != null)
    {
        try { Directory.Delete(ownFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
