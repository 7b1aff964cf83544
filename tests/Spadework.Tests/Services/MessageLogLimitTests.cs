/*
 * Drives MessageLogLimit with a hand-set clock and counts the admitted messages and summary lines.
 */
using Spadework.Services;

namespace Spadework.Tests.Services;

public sealed class MessageLogLimitTests
{
    [Theory]
    // messages a second, seconds: every message logs at or below the limit; above it, one summary a second.
    [InlineData(100, 3, 300, 0)]
    [InlineData(250, 3, 300, 2)]
    [InlineData(10_000, 2, 200, 1)]
    public void At_most_a_hundred_messages_a_second_write_their_lines_and_the_rest_one_summary_a_second(int perSecond, int seconds, int logged, int summaries)
    {
        // The limiter reads this variable through the lambda, so the test controls time without
        // waiting.
        long now = 0;
        var limit = new MessageLogLimit(() => now);
        int admitted = 0;
        var lines = new List<string>();
        for (int second = 0; second < seconds; second++)
        {
            for (int i = 0; i < perSecond; i++)
            {
                // Spreads the messages evenly inside the second: with 250 a second, the last one
                // falls at 995 ms.
                now = second * 1000L + i * 999L / perSecond;
                if (limit.Admit(out string? summary)) admitted++;
                if (summary != null) lines.Add(summary);
            }
        }

        Assert.Equal(logged, admitted);
        // A second's summary comes out with a later message, so the final second has none: 250 a
        // second for 3 seconds gives 2 summaries, each reporting 150 left out.
        Assert.Equal(summaries, lines.Count);
        Assert.All(lines, l => Assert.Equal($"Push messages: {perSecond - MessageLogLimit.PerSecond} more messages in one second were not written to the log (more than 100 a second)", l));
    }
}
