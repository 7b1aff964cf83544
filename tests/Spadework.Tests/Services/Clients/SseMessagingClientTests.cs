/*
 * Runs SseMessagingClient against a loopback HTTP server and checks the messages and tokens it
 * raises, the lines it logs and how it reconnects. A test sets the server's Handler, starts a
 * client and then waits, because the client works in the background: the event handlers fill two
 * blocking collections that the test takes from with a timeout, and other tests wait for a number
 * of requests or for a log line. xUnit builds a new instance for each test, so the server, log and
 * collections start empty. The last test covers the fake client instead and needs no server.
 */
using Spadework.Engine.Diagnostics;
using Spadework.Services;
using Spadework.Services.Clients;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;
using System.Collections.Concurrent;

namespace Spadework.Tests.Services.Clients;

public sealed class SseMessagingClientTests : IDisposable
{
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly HttpClient _http = LoopbackServer.NewClient();
    private readonly CapturingLog _log = new();
    private readonly BlockingCollection<PushMessage> _messages = new();
    private readonly BlockingCollection<string> _tokens = new();

    /// <summary>
    /// Each client under test is a using local, so it is disposed when its test method ends, before
    /// xUnit calls this; the server and the HttpClient outlive it.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// Without settings the client points at the loopback server; passing an empty Settings gives
    /// one with no address. The handlers are attached before the caller can call Start, so nothing
    /// raised early is missed. The short delays keep the reconnecting tests fast.
    /// </summary>
    private SseMessagingClient Client(Settings? settings = null, double retrySeconds = 0.02, double maxRetrySeconds = 0.08)
    {
        var client = new SseMessagingClient(settings ?? new Settings { MessagesUrl = _server.UriFor("/messages").ToString() }, _http, _log)
        {
            InitialRetryDelay = TimeSpan.FromSeconds(retrySeconds),
            MaxRetryDelay = TimeSpan.FromSeconds(maxRetrySeconds),
            ConnectTimeout = TimeSpan.FromSeconds(2),
            IdleTimeout = TimeSpan.FromSeconds(2),
        };
        client.MessageReceived += (_, e) => _messages.Add(e.Message);
        client.TokenReceived += (_, e) => _tokens.Add(e.Token);
        return client;
    }

    /// <summary>
    /// Takes the oldest message waiting, as a BlockingCollection is first in, first out by default.
    /// Successive calls therefore check the order of arrival too.
    /// </summary>
    private PushMessage NextMessage()
    {
        Assert.True(_messages.TryTake(out var message, TimeSpan.FromSeconds(3)), "no message arrived");
        return message!;
    }

    [Fact]
    public async Task Events_become_messages_malformed_ones_are_skipped_and_a_dropped_stream_is_joined_again()
    {
        // The first connection gets the first stream, whose end forces a reconnect, and the second
        // gets the other. A line starting with a colon is a comment in the event stream format and
        // must raise nothing. The two data lines before the first blank line form one event, so
        // only joined do they parse as JSON. The array is valid JSON but not an object, so it is
        // skipped.
        _server.Handler = LoopbackServer.Sequence(
            LoopbackServer.EventStream(
            [
                ": hello\n\n",
                "data: {\"notification\":{\"title\":\"Hi\",\n",
                "data: \"body\":\"There\"},\"from\":\"s1\",\"data\":{\"k\":\"v\"}}\n\n",
                "data: [1,2]\n\n",
                "data: {\"from\":\"s2\"}\n\n",
            ], holdOpen: false),
            LoopbackServer.EventStream(["data: {\"from\":\"after reconnect\"}\n\n"], holdOpen: true));
        using var client = Client();

        client.Start();

        var first = NextMessage();
        Assert.Equal(new Notification("Hi", "There"), first.Notification);
        Assert.Equal("s1", first.From);
        Assert.Equal(new KeyValuePair<string, string>("k", "v"), Assert.Single(first.Data));
        Assert.Equal("s2", NextMessage().From);
        Assert.Equal("after reconnect", NextMessage().From);

        // Exactly one such line shows that the array was reported once and the comment not at all.
        Assert.Single(_log.Lines, line => line == "Skipping malformed push message: not a JSON object");
        var requests = await _server.WaitForRequestsAsync(2);
        Assert.All(requests, r => Assert.Equal(("GET", "/messages", "text/event-stream"), (r.Method, r.Path, r.Accept)));
    }

    [Fact]
    public void A_flood_of_malformed_events_writes_a_hundred_lines_a_second_and_counts_the_rest()
    {
        const int flood = 500;
        _server.Handler = LoopbackServer.EventStream(Enumerable.Repeat("data: xx\n\n", flood + 1).ToArray(), holdOpen: false);
        // The whole flood arrives within one second; the event after it, in the next.
        int readings = 0;
        // Readings 1 to 500 give 0 ms and the 501st gives 1000 ms. The counts expected below hold
        // only if the limit reads its clock once for each event and at no other time.
        var limit = new MessageLogLimit(() => Interlocked.Increment(ref readings) <= flood ? 0 : 1000);
        using var client = new SseMessagingClient(new Settings { MessagesUrl = _server.UriFor("/messages").ToString() }, _http, _log)
        {
            // With the 0.02 second retry of Client the flood would be fetched again and add lines
            // to the log; five minutes leaves just one connection within the test.
            InitialRetryDelay = TimeSpan.FromMinutes(5),
            LogLimit = limit,
        };

        client.Start();
        Assert.True(SpinWait.SpinUntil(() => _log.Lines.Any(l => l.StartsWith("Push messages: the stream from ", StringComparison.Ordinal)), TimeSpan.FromSeconds(30)),
            "the stream did not end");
        client.Stop();

        // The client's own connection lines share their prefix with the summary, so they are
        // dropped and the summary is kept by its " more messages " text.
        var lines = _log.Lines.Where(l => !l.StartsWith("Push messages: ", StringComparison.Ordinal) || l.Contains(" more messages ", StringComparison.Ordinal)).ToList();
        string skipped = "Skipping malformed push message: not JSON ('x' is an invalid start of a value. LineNumber: 0 | BytePositionInLine: 0.)";
        // The order matters: 100 lines from the flood, the summary for the other 500 - 100 = 400,
        // then the line of event 501, whose later second brought the summary out.
        Assert.Equal(Enumerable.Repeat(skipped, MessageLogLimit.PerSecond)
            .Append($"Push messages: {flood - MessageLogLimit.PerSecond} more messages in one second were not written to the log (more than 100 a second)")
            .Append(skipped), lines);
    }

    [Fact]
    public async Task Failed_connections_wait_longer_each_time_up_to_the_limit()
    {
        _server.Handler = LoopbackServer.Status(503);
        using var client = Client();

        client.Start();
        // A fifth request means that four waits have passed, so their four lines are in the log.
        // Take(4) below leaves out a fifth wait that may be logged before Stop.
        await _server.WaitForRequestsAsync(5);
        client.Stop();

        var waits = _log.Lines.Where(l => l.StartsWith("Push messages: reconnecting in ", StringComparison.Ordinal)).Take(4);
        // The slice cuts the prefix and the last two characters, leaving the number. The wait
        // doubles from 0.02 to 0.08, where the maximum holds it instead of 0.16.
        Assert.Equal(new[] { "0.02", "0.04", "0.08", "0.08" }, waits.Select(l => l["Push messages: reconnecting in ".Length..^2]));
        Assert.Contains(_log.Lines, l => l.EndsWith("/messages answered 503 Service Unavailable", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_server_that_accepts_and_closes_at_once_is_backed_off_like_one_that_refuses()
    {
        // Every connection succeeds but carries just a comment. A client that reset its wait on
        // each successful connection would log 0.02 four times.
        _server.Handler = LoopbackServer.EventStream([": hello\n\n"], holdOpen: false);
        using var client = Client();

        client.Start();
        await _server.WaitForRequestsAsync(5);
        client.Stop();

        var waits = _log.Lines.Where(l => l.StartsWith("Push messages: reconnecting in ", StringComparison.Ordinal)).Take(4);
        Assert.Equal(new[] { "0.02", "0.04", "0.08", "0.08" }, waits.Select(l => l["Push messages: reconnecting in ".Length..^2]));
    }

    [Fact]
    public async Task After_stop_no_connection_is_made()
    {
        _server.Handler = LoopbackServer.Status(500);
        using var client = Client(retrySeconds: 0.05);

        client.Start();
        await _server.WaitForRequestsAsync(1);
        client.Stop();
        int seen = _server.Requests.Count;
        // A client still running would wait 0.05 s and then 0.08 s at a time, enough for several
        // more requests in 300 ms. The range below allows one, for a request already under way at
        // Stop.
        await Task.Delay(300);

        Assert.InRange(_server.Requests.Count, seen, seen + 1);
    }

    [Fact]
    public void The_token_is_raised_once_per_run_is_random_and_is_never_logged()
    {
        using var client = Client(new Settings());
        string? lateToken = null;
        using var lateArrived = new ManualResetEventSlim();

        client.Start();
        Assert.True(_tokens.TryTake(out string? token, TimeSpan.FromSeconds(3)));
        client.Stop();
        client.Start();
        // The token has already gone to the first handler, so neither the restart nor this late
        // handler may bring it again. When no handler was there at the start, the next test shows
        // that a late one does get it.
        client.TokenReceived += (_, e) => { lateToken = e.Token; lateArrived.Set(); };

        Assert.False(_tokens.TryTake(out _, TimeSpan.FromMilliseconds(100)));
        Assert.False(lateArrived.IsSet);
        Assert.True(token!.Length >= 40);
        Assert.All(_log.Lines, line => Assert.DoesNotContain(token, line));
        Assert.Contains("Push messages: no address set (SPADEWORK_MESSAGES_URL); no messages will arrive", _log.Lines);

        using var other = new SseMessagingClient(new Settings(), _http, _log);
        // The variables can be reused because the assertion above showed the event still unset.
        // The token is stored before Set, so it is there once Wait returns.
        other.TokenReceived += (_, e) => { lateToken = e.Token; lateArrived.Set(); };
        other.Start();
        Assert.True(lateArrived.Wait(TimeSpan.FromSeconds(3)));
        Assert.NotEqual(token, lateToken);
    }

    [Fact]
    public void A_handler_added_after_start_still_gets_the_token()
    {
        using var client = new SseMessagingClient(new Settings(), _http, _log);
        client.Start();
        client.TokenReceived += (_, e) => _tokens.Add(e.Token);

        Assert.True(_tokens.TryTake(out _, TimeSpan.FromSeconds(3)));
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_others()
    {
        _server.Handler = LoopbackServer.EventStream(["data: {\"from\":\"a\"}\n\n", "data: {\"from\":\"b\"}\n\n"], holdOpen: true);
        using var client = new SseMessagingClient(new Settings { MessagesUrl = _server.UriFor("/messages").ToString() }, _http, _log);
        // The throwing handler has to be attached first: a plain event call would end at its
        // exception and never reach the second. Client would attach its own handler ahead of it,
        // so it is not used here.
        client.MessageReceived += (_, _) => throw new InvalidOperationException("handler broke");
        client.MessageReceived += (_, e) => _messages.Add(e.Message);

        client.Start();

        Assert.Equal("a", NextMessage().From);
        Assert.Equal("b", NextMessage().From);
        Assert.Contains("ERROR: Push messages: a handler failed: handler broke", _log.Lines);
    }

    [Fact]
    public void The_fake_counts_handlers_and_raises_what_it_is_given()
    {
        var fake = new FakeMessagingClient();
        // Kept in a variable because the removal below needs the same delegate.
        EventHandler<MessageReceivedEventArgs> handler = (_, e) => _messages.Add(e.Message);
        fake.MessageReceived += handler;
        fake.TokenReceived += (_, e) => _tokens.Add(e.Token);

        fake.RaiseMessage(new PushMessage(from: "x"));
        fake.RaiseToken("t");
        fake.MessageReceived -= handler;
        fake.RaiseMessage(new PushMessage(from: "y"));

        // Nothing waits here, so the fake has to call its handlers before its Raise methods
        // return.
        Assert.Equal("x", Assert.Single(_messages).From);
        Assert.Equal("t", Assert.Single(_tokens));
        Assert.Equal((0, 1), (fake.MessageHandlerCount, fake.TokenHandlerCount));
    }
}
