using System.Security.Cryptography;
using System.Text;

namespace Spadework.Tools.Simulate.Tests;

/// <summary>
/// Seeded games are pinned: their records, a whole game's log and digests of longer runs are committed under
/// Pinned/, and any change to how a seeded game plays shows here as the first line that differs. When a change
/// is meant to alter play, regenerate the files with the simulator (see Pinned/README.md) and say why.
/// </summary>
public class PinnedGamesTests
{
    private static readonly string PinnedFolder = Path.Combine(AppContext.BaseDirectory, "Pinned");

    private static (string Records, IReadOnlyList<string> Log) Simulate(int games, int seed, bool keepLog = false)
    {
        string folder = Path.Combine(Path.GetTempPath(), "spadework-pinned-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var buffer = new MemoryStream();
            IReadOnlyList<string> log;
            using (var writer = new RecordWriter(buffer))
            using (var simulator = new GameSimulator(seed, folder, keepLog: keepLog))
            {
                simulator.Run(games, writer);
                log = simulator.LogLines;
            }
            return (Encoding.UTF8.GetString(buffer.ToArray()), log);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Fails at the first differing line, naming it, and leaves the new text beside the test output.</summary>
    private static void AssertSameLines(string pinnedName, IReadOnlyList<string> all, Func<string, bool>? compared = null)
    {
        compared ??= _ => true;
        var expected = File.ReadAllText(Path.Combine(PinnedFolder, pinnedName)).TrimEnd('\n').Split('\n').Where(compared).ToArray();
        var actual = all.Where(compared).ToArray();
        Assert.NotEmpty(actual);
        int common = Math.Min(expected.Length, actual.Length);
        for (int i = 0; i < common; i++)
        {
            if (expected[i] == actual[i]) continue;
            string written = WriteActual(pinnedName, all);
            Assert.Fail($"{pinnedName}: line {i + 1} differs\n  pinned: {expected[i]}\n  now:    {actual[i]}\n(the new text is in {written})");
        }
        if (expected.Length != actual.Length)
        {
            string written = WriteActual(pinnedName, all);
            Assert.Fail($"{pinnedName}: {expected.Length} lines pinned, {actual.Length} now (the new text is in {written})");
        }
    }

    private static string WriteActual(string pinnedName, IReadOnlyList<string> lines)
    {
        string path = Path.Combine(Path.GetTempPath(), "actual-" + pinnedName);
        File.WriteAllText(path, string.Join('\n', lines) + "\n");
        return path;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Seeded_games_write_the_pinned_records(int seed)
    {
        var (records, _) = Simulate(3, seed);
        AssertSameLines($"records-seed-{seed}.jsonl", records.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// The hosted services start on the thread pool and their lines land on whichever frame their task ends:
    /// they are compared as a set, apart from the game's own lines, which are compared in order.
    /// </summary>
    private static readonly HashSet<string> ServiceStartLines = new()
    {
        "Enabling data collection.",
        "Analytics: no address set (SPADEWORK_ANALYTICS_URL); events are not sent",
        "RemoteConfig configured and ready!",
        "Push messages: registration token made for this run",
        "Push messages: no address set (SPADEWORK_MESSAGES_URL); no messages will arrive",
        "Fetching data...",
        "Remote config: no address set (SPADEWORK_REMOTE_CONFIG_URL); using the values at hand",
        "Received Registration Token: ",
        "Fetch failed for unknown reason",
        "Fetch completed successfully!",
        "Ambrel status = FALSE",
        "Ad show status = FALSE",
    };

    [Fact]
    public void A_seeded_game_writes_the_pinned_log_line_for_line()
    {
        var (_, log) = Simulate(1, 5, keepLog: true);
        var pinned = File.ReadAllText(Path.Combine(PinnedFolder, "log-seed-5.txt")).TrimEnd('\n').Split('\n');
        Assert.Equal(pinned.Where(ServiceStartLines.Contains).Order(StringComparer.Ordinal),
            log.Where(ServiceStartLines.Contains).Order(StringComparer.Ordinal));
        AssertSameLines("log-seed-5.txt", log, line => !ServiceStartLines.Contains(line));
    }

    /// <summary>
    /// The start-up chain is thread-pool work; a simulator that let the game run ahead of it lost its last lines
    /// whenever the game ended first (on a loaded machine). It is waited for at the menu, before Play.
    /// </summary>
    [Fact]
    public void The_start_up_chain_ends_before_the_game_starts()
    {
        var (_, log) = Simulate(1, 5, keepLog: true);
        int play = log.ToList().IndexOf("PlayGame Called");
        Assert.True(play > 0, "no PlayGame line");
        var late = log.Skip(play).Where(ServiceStartLines.Contains).ToArray();
        Assert.True(late.Length == 0, "service lines after Play: " + string.Join(" | ", late));
    }

    [Fact]
    public void Longer_seeded_runs_keep_their_pinned_digests()
    {
        var pinned = File.ReadAllLines(Path.Combine(PinnedFolder, "digests.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToArray();
        Assert.NotEmpty(pinned);
        foreach (var fields in pinned)
        {
            int seed = int.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture);
            int games = int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
            var (records, _) = Simulate(games, seed);
            string digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(records)));
            Assert.True(digest == fields[2], $"seed {seed}, {games} games: digest {digest}, pinned {fields[2]}");
        }
    }
}
