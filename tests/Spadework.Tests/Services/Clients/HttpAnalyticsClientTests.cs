/*
 * Checks how HttpAnalyticsClient queues events, posts them as JSON batches and behaves when
 * sending fails, against a loopback server that answers 204 unless a test sets another Handler.
 * LogEvent only queues; events go out once collection is enabled, through the background loop or
 * an explicit FlushAsync. Most tests give the loop an interval of an hour and flush by hand, which
 * makes the number and order of requests predictable. The last test concerns only the recording
 * fake, which must accept events from several threads.
 */
using Spadework.Engine.Diagnostics;
using Spadework.Services.Clients;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;
using System.Globalization;
using System.Text.Json;

namespace Spadework.Tests.Services.Clients;

public sealed class HttpAnalyticsClientTests : IDisposable
{
    private readonly LoopbackServer _server = LoopbackServer.Start(LoopbackServer.Status(204));
    private readonly HttpClient _http = LoopbackServer.NewClient();
    private readonly CapturingLog _log = new();

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// With the default of 3600 seconds the loop does not come round during a test. The 300 ms
    /// timeout keeps a stalled answer from holding up the run.
    /// </summary>
    private HttpAnalyticsClient Client(int batchSize = 100, int maxQueued = 1000, double intervalSeconds = 3600) =>
        new(new Settings { AnalyticsUrl = _server.UriFor("/analytics").ToString() }, _http, _log)
        {
            BatchSize = batchSize,
            MaxQueuedEvents = maxQueued,
            FlushInterval = TimeSpan.FromSeconds(intervalSeconds),
            Timeout = TimeSpan.FromMilliseconds(300),
        };

    private static List<(string Name, DateTime Time)> Events(LoopbackRequest request)
    {
        using var document = JsonDocument.Parse(request.Body);
        return document.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString()!,
                DateTime.Parse(e.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)))
            .ToList();
    }

    [Fact]
    public async Task The_background_loop_posts_queued_events_as_a_json_batch()
    {
        using var client = Client(intervalSeconds: 0.05);
        // A second of slack on either side allows for rounding in the written time.
        DateTime before = DateTime.UtcNow.AddSeconds(-1);
        client.LogEvent("OrvaneGamePlayStart");
        // The quotes in the name show that it is escaped properly, since the body is parsed as
        // JSON again.
        client.LogEvent("Velmora_Card \"Duel\"");
        // Enabled only after both events are queued, so the first batch holds the two together and
        // one request is enough.
        client.SetAnalyticsCollectionEnabled(true);

        var request = Assert.Single(await _server.WaitForRequestsAsync(1));

        Assert.Equal(("POST", "/analytics"), (request.Method, request.Path));
        Assert.StartsWith("application/json", request.ContentType);
        var events = Events(request);
        Assert.Equal(new[] { "OrvaneGamePlayStart", "Velmora_Card \"Duel\"" }, events.Select(e => e.Name));
        Assert.All(events, e => Assert.InRange(e.Time, before, DateTime.UtcNow.AddSeconds(1)));
        Assert.All(events, e => Assert.Equal(DateTimeKind.Utc, e.Time.Kind));
        // Read as soon as the server has the request, so a client that kept a batch queued until
        // its answer came could fail here.
        Assert.Equal(0, client.QueuedCount);
    }

    [Fact]
    public async Task Events_wait_while_collection_is_off_and_go_in_batches_once_it_is_on()
    {
        using var client = Client(batchSize: 2);
        foreach (string name in new[] { "a", "b", "c", "d", "e" }) client.LogEvent(name);

        await client.FlushAsync();
        Assert.Empty(_server.Requests);
        Assert.Equal(5, client.QueuedCount);

        client.SetAnalyticsCollectionEnabled(true);
        await client.FlushAsync();

        // One flush empties the queue: five events with a batch size of 2 make requests of 2, 2
        // and 1, in the order logged.
        Assert.Equal(new[] { "a,b", "c,d", "e" }, _server.Requests.Select(r => string.Join(",", Events(r).Select(e => e.Name))));
    }

    [Fact]
    public async Task A_full_queue_drops_the_oldest_events()
    {
        using var client = Client(maxQueued: 3);
        foreach (string name in new[] { "a", "b", "c", "d", "e" }) client.LogEvent(name);
        client.SetAnalyticsCollectionEnabled(true);

        await client.FlushAsync();

        // With room for 3, the arrival of "d" and "e" pushes out "a" and "b", which also gives the
        // dropped count of 2.
        Assert.Equal(new[] { "c", "d", "e" }, Events(Assert.Single(_server.Requests)).Select(e => e.Name));
        Assert.Equal(2, client.DroppedCount);
    }

    [Fact]
    public async Task Failed_batches_are_dropped_with_one_log_line_per_run_of_failures()
    {
        // Answers are used in order, one per flush: an error, a stall that runs into the 300 ms
        // timeout, another error, then success.
        _server.Handler = LoopbackServer.Sequence(LoopbackServer.Status(500), LoopbackServer.Stall(), LoopbackServer.Status(503), LoopbackServer.Status(204));
        using var client = Client();
        client.SetAnalyticsCollectionEnabled(true);

        for (int i = 0; i < 4; i++)
        {
            client.LogEvent("event" + i);
            await client.FlushAsync();
        }

        Assert.Equal(4, _server.Requests.Count);
        Assert.Equal(3, client.DroppedCount);
        Assert.Equal(0, client.QueuedCount);
        // Three failures in a row write one line, and the first success after them writes the line
        // that ends the run.
        Assert.Single(_log.Lines, line => line.StartsWith("Analytics: could not send events", StringComparison.Ordinal));
        Assert.Equal("Analytics: sending works again", _log.Lines[^1]);
        // A failed batch is not sent again, so the last request holds only the newest event.
        Assert.Equal(new[] { "event3" }, Events(_server.Requests[^1]).Select(e => e.Name));
    }

    [Fact]
    public async Task Stop_ends_the_loop()
    {
        using var client = Client(intervalSeconds: 0.02);
        client.SetAnalyticsCollectionEnabled(true);
        client.LogEvent("first");
        await _server.WaitForRequestsAsync(1);

        client.Stop();
        client.LogEvent("after stop");
        // After Stop even an explicit flush sends nothing, while LogEvent still queues, hence the
        // count of 1 below.
        await client.FlushAsync();
        // Gives a loop that was still running several of its 20 ms intervals in which to send a
        // second request.
        await Task.Delay(150);

        Assert.Single(_server.Requests);
        Assert.Equal(1, client.QueuedCount);
    }

    [Fact]
    public async Task Without_an_address_events_are_accepted_and_nothing_is_sent()
    {
        using var client = new HttpAnalyticsClient(new Settings(), _http, _log);
        client.SetAnalyticsCollectionEnabled(true);
        // Enabled twice on purpose: the log must still hold the missing-address line only once.
        client.SetAnalyticsCollectionEnabled(true);
        client.LogEvent("OrvaneGameWin");

        await client.FlushAsync();

        Assert.Equal(1, client.QueuedCount);
        Assert.Equal(new[] { "Analytics: no address set (SPADEWORK_ANALYTICS_URL); events are not sent" }, _log.Lines);
    }

    [Fact]
    public void The_recording_client_keeps_names_from_many_threads()
    {
        var recording = new RecordingAnalyticsClient();
        recording.SetAnalyticsCollectionEnabled(true);

        Parallel.For(0, 200, i => recording.LogEvent("e" + i));

        Assert.True(recording.CollectionEnabled);
        // Names lost or overwritten by concurrent calls would bring the distinct count below 200.
        Assert.Equal(200, recording.Names.Distinct().Count());
    }
}
