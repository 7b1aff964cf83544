using System.Diagnostics;
using System.Globalization;
using Spadework.Game;
using Spadework.Game.Expert;

namespace Spadework.Tools.Simulate;

/// <summary>
/// Games with a level for each seat. Each game is played on its own, from a seed made of the tournament's seed
/// and the game's number, with a fresh data folder, so any share of the games can be played by any job: with
/// <c>--jobs</c> the games are split into runs of consecutive numbers, each played by a child process, and their
/// records and game lines are put back together in game order, the same as one job gives.
/// </summary>
public static class Tournament
{
    public static int Start(IReadOnlyList<string> args)
    {
        var options = TournamentOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("Simulate: " + error);
            Console.Error.WriteLine(TournamentOptions.Usage);
            return 2;
        }
        try
        {
            if (options.Count is int count) return PlayPart(options, options.FirstGame, count);
            return Run(options);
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
    }

    /// <summary>The seed of one game of the tournament.</summary>
    public static int GameSeed(int seed, int game) => (int)(DecisionRandom.SeedOf(seed, game, 0, 0, 0) & int.MaxValue);

    private static int Run(TournamentOptions options)
    {
        var clock = Stopwatch.StartNew();
        int jobs = Math.Min(options.Jobs, options.Games);
        var tally = new TournamentTally();
        string folder = Path.Combine(Path.GetTempPath(), "spadework-tournament-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var shares = Split(options.Games, jobs);
            var children = new List<(Process Process, Task<string> Output, Task<string> Errors, string Records)>();
            foreach (var (first, count) in shares)
            {
                string records = Path.Combine(folder, first.ToString(CultureInfo.InvariantCulture) + ".jsonl");
                children.Add(StartJob(options, first, count, records));
            }
            int expected = 1;
            foreach (var child in children)
            {
                child.Process.WaitForExit();
                // The tournament's run is only waiting for its jobs: blocking is what it means to do here.
#pragma warning disable RS0030
                string output = child.Output.GetAwaiter().GetResult();
                string errors = child.Errors.GetAwaiter().GetResult();
#pragma warning restore RS0030
                if (child.Process.ExitCode != 0)
                    throw new InvalidOperationException($"a job failed (exit code {child.Process.ExitCode}): {errors.Trim()}");
                foreach (var line in output.Split('\n'))
                {
                    if (!tally.Add(line.TrimEnd('\r'), out int game)) continue;
                    if (game != expected) throw new InvalidOperationException($"a job reported game {game} where game {expected} was due");
                    expected++;
                }
                child.Process.Dispose();
            }
            if (options.RecordsPath != null)
            {
                using var output = new FileStream(options.RecordsPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
                foreach (var child in children)
                {
                    using var input = File.OpenRead(child.Records);
                    input.CopyTo(output);
                }
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"games={tally.Games} jobs={jobs} seconds={clock.Elapsed.TotalSeconds:F1} levels={string.Join(",", options.Levels).ToLowerInvariant()} seed={options.Seed}"));
        foreach (var line in tally.SeatLines(options.Levels)) Console.WriteLine(line);
        return 0;
    }

    /// <summary>Consecutive runs of game numbers, as even as they come.</summary>
    private static List<(int First, int Count)> Split(int games, int jobs)
    {
        var shares = new List<(int, int)>();
        int first = 1;
        for (int j = 0; j < jobs; j++)
        {
            int count = games / jobs + (j < games % jobs ? 1 : 0);
            shares.Add((first, count));
            first += count;
        }
        return shares;
    }

    private static (Process, Task<string>, Task<string>, string) StartJob(TournamentOptions options, int first, int count, string records)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? throw new InvalidOperationException("the simulator cannot find its own program to start its jobs"),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as "dotnet Simulate.dll", the job needs the assembly too.
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Tournament).Assembly.Location);
        var inv = CultureInfo.InvariantCulture;
        foreach (var arg in new[]
        {
            "--levels", string.Join(",", options.Levels).ToLowerInvariant(),
            "--games", options.Games.ToString(inv),
            "--seed", options.Seed.ToString(inv),
            "--part", first.ToString(inv) + ":" + count.ToString(inv),
            "--records", records,
        })
            start.ArgumentList.Add(arg);
        if (options.Interrupt) start.ArgumentList.Add("--interrupt");
        var process = Process.Start(start) ?? throw new InvalidOperationException("a job did not start");
        return (process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync(), records);
    }

    /// <summary>Plays games <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1, writing a line per game and the records.</summary>
    private static int PlayPart(TournamentOptions options, int first, int count)
    {
        using var output = options.RecordsPath == null ? null : new FileStream(options.RecordsPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        using var records = output == null ? null : new RecordWriter(output);
        for (int game = first; game < first + count; game++)
        {
            string data = Path.Combine(Path.GetTempPath(), "spadework-simulate-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                var rounds = new List<RoundRecord>();
                int winner = -1;
                using (var simulator = new GameSimulator(GameSeed(options.Seed, game), data, interrupt: options.Interrupt) { UserLevel = options.Levels[0], FirstGameNumber = game })
                {
                    // The simulator starts the run afresh; the levels are set for its game after that.
                    for (int s = 1; s < 4; s++) ZebGameManager.seatLevels[s] = options.Levels[s];
                    ZebGameManager.expertOnWorker = false;
                    simulator.RoundFinished += rounds.Add;
                    simulator.GameFinished += result => winner = result.Ranking[0].Seat;
                    simulator.Run(1, records);
                }
                Console.WriteLine(TournamentTally.GameLine(game, winner, rounds));
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return 0;
    }
}
