/*
 * Feeds literal UTF-8 text through ServerSentEventReader from memory and checks which events come
 * out. ReadAll keeps asking for the next event until it gets null, which marks the end of the
 * stream, so a test sees the whole result as one list. A theory covers framing and line endings,
 * and a fact covers the size limit.
 */
using System.Text;
using Spadework.Services.Clients;

namespace Spadework.Tests.Services.Clients;

public class ServerSentEventReaderTests
{
    private static async Task<List<ServerSentEvent>> ReadAll(string stream, int maxEventChars = 1000)
    {
        var reader = new ServerSentEventReader(new MemoryStream(Encoding.UTF8.GetBytes(stream)), TimeSpan.FromSeconds(5), maxEventChars);
        var events = new List<ServerSentEvent>();
        while (await reader.ReadEventAsync(CancellationToken.None) is { } next) events.Add(next);
        return events;
    }

    /// <summary>
    /// An event needs its closing blank line, so text cut off at the end yields nothing. One space
    /// after the colon is dropped and a second is kept, and a bare data line gives an empty string.
    /// </summary>
    public static TheoryData<string, string[]> Streams => new()
    {
        { "data: one\n\ndata: two\n\n", new[] { "one", "two" } },
        { "data: {\"a\":\ndata: 1}\n\n", new[] { "{\"a\":\n1}" } },
        { "data:no-space\r\n\r\ndata:  two spaces\r\r", new[] { "no-space", " two spaces" } },
        { ": keep-alive\n\nevent: push\nid: 7\nretry: 10\ndata: x\n\n", new[] { "x" } },
        { "\n\n\ndata: first\n\n\n\n", new[] { "first" } },
        { "data\n\n", new[] { "" } },
        { "data: complete\n\ndata: cut off at the end", new[] { "complete" } },
        { "\uFEFFdata: after a byte-order mark\n\n", new[] { "after a byte-order mark" } },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public async Task Data_lines_gather_into_events_ended_by_a_blank_line(string stream, string[] expected)
    {
        var events = await ReadAll(stream);

        Assert.Equal(expected, events.Select(e => e.Data));
        Assert.All(events, e => Assert.Null(e.Problem));
    }

    [Fact]
    public async Task An_event_over_the_limit_is_reported_and_the_next_one_still_reads()
    {
        string huge = new('x', 5000);
        // The first event breaks the limit in a single line; the second has two lines of 600 that
        // fit alone but make 1200 together. The long comment line before ok does not count towards
        // that event.
        var events = await ReadAll($"data: {huge}\n\ndata: {new string('y', 600)}\ndata: {new string('y', 600)}\n\n: {huge}\ndata: ok\n\n");

        Assert.Equal(3, events.Count);
        Assert.Equal("larger than 1000 characters", events[0].Problem);
        Assert.Equal("larger than 1000 characters", events[1].Problem);
        Assert.Equal(new ServerSentEvent("ok", null), events[2]);
    }
}
