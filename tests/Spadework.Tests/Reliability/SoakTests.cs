/*
 * Plays many simulated games in one process and looks for anything that builds up. After each game
 * a callback notes the counts of scene objects, sequences and tweens, and at intervals the managed
 * memory. When the run is over, the counts must equal those of game 1, and memory may grow only by
 * a fixed allowance between the first and the last sample.
 */
using System.Globalization;
using Spadework.Engine.Hosting;
using Spadework.Services;
using Spadework.Tools.Simulate;
using Xunit.Abstractions;

namespace Spadework.Tests.Reliability;

/// <summary>
/// Thousands of complete games in one process, through the simulator: every game must end with the scene,
/// the running sequences and the tweens exactly as the first game left them, and managed memory must stay flat.
/// </summary>
public sealed class SoakTests
{
    /// <summary>How many games to play; CI runs the full count in Release, a Debug run on a laptop may want fewer.</summary>
    public const string GamesVariable = "SPADEWORK_SOAK_GAMES";
    private const int DefaultGames = 2000;
    private const int SampleEvery = 100;
    private const long MemoryAllowance = 8L * 1024 * 1024;

    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    private readonly record struct EndState(int Objects, int Sequences, int Tweens);

    [Fact]
    public void Thousands_of_games_return_to_the_same_scene_sequences_tweens_and_memory()
    {
        int games = GamesToPlay();
        // 2000 games give 200, cut to 100, so 20 samples; 500 give one every 50. Below 10 games
        // the quotient is 0 and is raised to 1, or the modulo in the callback would divide by
        // zero.
        int sampleEvery = Math.Clamp(games / 10, 1, SampleEvery);
        string data = Path.Combine(Path.GetTempPath(), "spadework-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var ends = new List<EndState>(games);
        var memory = new List<(int Game, long Bytes)>();
        // The callback is created before the simulator, so it reads this variable when a game
        // ends, after it has been set.
        GameEngine? engine = null;
        try
        {
            using var signal = new GameRecordSignal(game =>
            {
                var e = engine!;
                ends.Add(new EndState(e.Scene.ObjectCount, e.Sequences.RunningCount, e.Tweens.ActiveCount));
                if (game % sampleEvery == 0) memory.Add((game, GC.GetTotalMemory(forceFullCollection: true)));
            });
            using (var records = new RecordWriter(signal))
            using (var simulator = new GameSimulator(seed: 20240611, data))
            {
                engine = FirebaseManager.instance.Engine;
                var summary = simulator.Run(games, records);
                Assert.Equal(games, summary.Games);
            }
            Assert.Equal(games, signal.Games);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        _output.WriteLine($"games={games} end state of game 1: objects={ends[0].Objects} sequences={ends[0].Sequences} tweens={ends[0].Tweens}");
        _output.WriteLine("game\tmanaged_bytes");
        foreach (var (game, bytes) in memory) _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{game}\t{bytes}"));

        var baseline = ends[0];
        // FindIndex gives -1 when all states match. The message is built before the assertion
        // runs, so it must not index the list in that case.
        int firstOff = ends.FindIndex(s => s != baseline);
        Assert.True(firstOff < 0,
            firstOff < 0 ? "" : $"game {firstOff + 1} ended with {ends[firstOff]}, game 1 with {baseline}");
        // Growth counts from the first sample, so what the first games allocate for good is left
        // out.
        long growth = memory[^1].Bytes - memory[0].Bytes;
        Assert.True(growth <= MemoryAllowance,
            $"managed memory grew by {growth} bytes from game {memory[0].Game} to game {memory[^1].Game}");
    }

    private static int GamesToPlay()
    {
        string? text = Environment.GetEnvironmentVariable(GamesVariable);
        if (string.IsNullOrWhiteSpace(text)) return DefaultGames;
        // NumberStyles.None refuses signs, spaces and separators. One game would have no other to
        // be compared with.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int games) || games < 2)
            throw new InvalidOperationException($"{GamesVariable} wants a whole number of at least 2, not \"{text}\"");
        return games;
    }
}
