/*
 * Puts a named pipe or an endless device at the path of the promotion cache or of a cached icon
 * before the fixture starts, then steps the host until the log shows that start-up got past it.
 * The whole body runs under a time limit, since opening a FIFO that has no writer can block for
 * good and /dev/zero has no end. Make creates the special file; the log and the listed item are
 * then the evidence.
 */
using System.Diagnostics;
using Spadework.TestSupport;
using Spadework.Tests.Promo;

namespace Spadework.Tests.Reliability;

/// <summary>
/// A FIFO, or a link to /dev/zero, where the game keeps its promotion cache or a cached icon: the frame loop
/// goes on, the file counts as unreadable with one line when it is read, and the ads step still runs.
/// </summary>
public sealed class NonRegularFileTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static TheoryData<string, string> Cases => new()
    {
        { "fifo", PromoFixture.CacheFile },
        { "link to /dev/zero", PromoFixture.CacheFile },
        { "fifo", "CardDuel.png" },
        { "link to /dev/zero", "CardDuel.png" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_is_not_a_regular_file_is_unreadable_with_one_line_and_nothing_waits_for_it(string kind, string fileName)
    {
        if (!OperatingSystem.IsLinux()) return;
        Frames.Within(Limit, () =>
        {
            using var promo = new PromoFixture(beforeStart: p =>
            {
                p.Remote.RemoteValues["velmoragames_status"] = 1L;
                p.Remote.RemoteValues["ads_status"] = 1L;
                // The icon cases need a readable cache that lists Card Duel, since the icon line
                // and the item checked below belong to that game. In the cache cases the special
                // file takes this path itself.
                if (fileName != PromoFixture.CacheFile)
                    p.WriteCache("{\"adVersion\":0,\"velmoragames\":[{\"game_icon_url\":\"\",\"game_name\":\"Card Duel\",\"game_playstore_url\":\"https://x.test/\"}]}");
                Make(kind, p.PathInData(fileName));
            });

            Frames.StepUntil(promo.Host, () => promo.Log.Lines.Any(l => l.StartsWith("Ad show status = TRUE", StringComparison.Ordinal))
                && (fileName == PromoFixture.CacheFile || promo.Log.Lines.Any(l => l.StartsWith("Icon file CardDuel.png", StringComparison.Ordinal))),
                Limit, () => string.Join("\n", promo.Log.Lines));

            var lines = promo.Log.Lines;
            // Either wording will do, but a second matching line fails the test, so a read
            // repeated and logged again would show.
            var unreadable = Assert.Single(lines, l => l.Contains("not a regular file", StringComparison.Ordinal) || l.Contains("larger than", StringComparison.Ordinal));
            if (fileName == PromoFixture.CacheFile)
            {
                Assert.StartsWith("Cache file velmoragames.json is unreadable, loading from the server: ", unreadable);
            }
            else
            {
                Assert.StartsWith("Icon file CardDuel.png cannot be read: ", unreadable);
                // The game is listed with its template's image.
                var item = Assert.Single(promo.Items);
                Assert.Equal("Card Duel", item.Name);
                Assert.Null(item.Icon);
            }
        }, () => $"{kind} as {fileName}");
    }

    private static void Make(string kind, string path)
    {
        if (kind == "fifo")
        {
            // The exit code is read only after WaitForExit returned true, because ExitCode throws
            // while the process still runs.
            using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            Assert.True(process.WaitForExit(10_000) && process.ExitCode == 0, "mkfifo failed");
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }
    }
}
