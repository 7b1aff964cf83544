/*
 * Checks the limit on log lines for push messages, first on MessageLogLimit alone and then through
 * the game's services with messages raised on the fake client. Both tests give the limit a clock
 * that reads the local variable now, so time moves only when the test sets it. A second admits
 * messages until its count or its bytes are used up. What it turned away is reported when the
 * first message of the next second arrives, so the last second of a run gets no summary.
 */
using System.Text;
using Spadework.Services;
using Spadework.Services.Clients;
using Spadework.TestSupport;

namespace Spadework.Tests.Services;

public sealed class MessageLogLimitTests
{
    /// <summary>
    /// With 250 a second for 3 seconds, 100 are admitted in each, 300 in all. The 150 turned away
    /// are reported at 1000 and 2000 ms, and nothing follows the third second, hence 2 summaries.
    /// </summary>
    [Theory]
    // messages a second, seconds: every message logs at or below the limit; above it, one summary a second.
    [InlineData(100, 3, 300, 0)]
    [InlineData(250, 3, 300, 2)]
    [InlineData(10_000, 2, 200, 1)]
    public void At_most_a_hundred_messages_a_second_write_their_lines_and_the_rest_one_summary_a_second(int perSecond, int seconds, int logged, int summaries)
    {
        long now = 0;
        var limit = new MessageLogLimit(() => now);
        int admitted = 0;
        var lines = new List<string>();
        for (int second = 0; second < seconds; second++)
        {
            for (int i = 0; i < perSecond; i++)
            {
                // Spreads the messages over their second without reaching the next: for 250 a
                // second the last falls at 249 * 999 / 250 = 995 ms.
                now = second * 1000L + i * 999L / perSecond;
                // A hundred messages of 200 bytes are 20,000 bytes, far below the byte limit, so
                // the count alone decides here.
                if (limit.Admit(bytes: 200, out string? summary)) admitted++;
                if (summary != null) lines.Add(summary);
            }
        }

        Assert.Equal(logged, admitted);
        Assert.Equal(summaries, lines.Count);
        Assert.All(lines, l => Assert.Equal($"Push messages: {perSecond - MessageLogLimit.PerSecond} more messages in one second were not written to the log (more than 100 a second)", l));
    }

    /// <summary>A message as a server could send it: its body <paramref name="bodyChars"/> characters long.</summary>
    private static PushMessage Message(int bodyChars) =>
        new(new Notification("Tonight", new string('b', bodyChars)), from: "s", data: [new("k", "v")]);

    /// <summary>
    /// Two bodies of 60,000 would pass 100 KB, so one is logged. With bodies of 1,500, 65 take
    /// 97,500 bytes and the message's other lines use up the rest before the count reaches 100.
    /// </summary>
    [Theory]
    // messages a second and the size of each body: a normal flood stops at the count, large messages at the bytes.
    [InlineData(100, 900, 100, null)]
    [InlineData(150, 900, 100, "(more than 100 a second)")]
    [InlineData(100, 60_000, 1, "(more than 100 KB of lines a second)")]
    [InlineData(20, 3_000, 20, null)]
    [InlineData(120, 1_500, 65, "(more than 100 KB of lines a second)")]
    public void The_games_lines_for_each_message_keep_to_the_count_and_the_bytes_of_a_second(int perSecond, int bodyChars, int loggedPerSecond, string? reached)
    {
        using var game = new ServicesGame();
        // The start-up lines must be over before the count of lines is taken, or they would land
        // in the first window.
        game.WaitForChainEnd();
        long now = 0;
        game.Services.MessageLogLimit = new MessageLogLimit(() => now);
        int before = game.Lines.Count;
        var perWindow = new List<List<string>>();
        for (int second = 0; second < 3; second++)
        {
            now = second * 1000L;
            for (int i = 0; i < perSecond; i++) game.Messaging.RaiseMessage(Message(bodyChars));
            // Read straight after the raises, with no frame stepped, so the lines must be written
            // before RaiseMessage returns.
            perWindow.Add(game.Lines.Skip(before).ToList());
            before = game.Lines.Count;
        }

        foreach (var lines in perWindow)
        {
            var messageLines = lines.Where(l => !l.StartsWith("Push messages: ", StringComparison.Ordinal)).ToList();
            Assert.Equal(loggedPerSecond, messageLines.Count(l => l == "Received a new message"));
            Assert.Equal(loggedPerSecond, messageLines.Count(l => l == "body: " + new string('b', bodyChars)));
            // The added 1 counts the line break of each line.
            Assert.InRange(messageLines.Sum(l => Encoding.UTF8.GetByteCount(l) + 1), 0, MessageLogLimit.BytesPerSecond);
        }
        // The summary of each full second comes with the next one's first message, on one line.
        Assert.DoesNotContain(perWindow[0], l => l.StartsWith("Push messages: ", StringComparison.Ordinal));
        foreach (var lines in perWindow.Skip(1))
        {
            var summaries = lines.Where(l => l.StartsWith("Push messages: ", StringComparison.Ordinal)).ToList();
            // A null reached means nothing was turned away. Otherwise each later window opens with
            // the count of the one before, such as 120 - 65 = 55.
            if (reached == null) Assert.Empty(summaries);
            else Assert.Equal([$"Push messages: {perSecond - loggedPerSecond} more message{(perSecond - loggedPerSecond == 1 ? "" : "s")} in one second were not written to the log {reached}"], summaries);
        }
    }
}
