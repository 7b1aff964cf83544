using System.Text;
using CsCheck;
using Spadework.Engine.Hosting;
using Spadework.Services;
using Spadework.Services.Clients;
using Spadework.TestSupport;

namespace Spadework.Tests.Reliability;

/// <summary>
/// Generated push-message event streams through the real client, reader, parser and the game's message
/// handler: every event is either delivered and logged or skipped with its reason, and the stream always ends.
/// </summary>
public sealed class BadMessageStreamTests
{
    private const int MaxEventChars = 256;
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(5);
    private static readonly string[] MessageKeys = ["notification", "title", "body", "from", "data", "k"];

    private static readonly string[] KnownPrefixes =
    [
        "Push messages: registration token made for this run", "Push messages: connected to ", "Push messages: the stream from ",
        "Push messages: reconnecting in ", "Skipping malformed push message: ",
        "Received a new message", "title: ", "body: ", "from: ", "data:", "  ",
    ];

    /// <summary>One event's data: a well-formed message (when it fits the limit) or anything else on one line.</summary>
    private sealed record Payload(string Data, bool WellFormed);

    /// <summary>A valid JSON string: plain characters, escapes that decode to control characters, and non-ASCII text.</summary>
    private static readonly Gen<string> Text = Gen.OneOf(
        Gen.Char[' ', '~'].Where(c => c != '"' && c != '\\').Array[0, 12].Select(chars => new string(chars)),
        Gen.OneOf(Gen.Const("\\n"), Gen.Const("\\r\\n"), Gen.Const("\\u001b[2J"), Gen.Const("\\u0000"), Gen.Const("\\u2028"),
            Gen.Const("\\\""), Gen.Const("\\\\"), Gen.Const("\u00e9\u4e2d"), Gen.Const("Deal"), Gen.Const("ERROR: forged")).Array[1, 4]
            .Select(parts => string.Concat(parts)))
        .Select(s => "\"" + s + "\"");

    private static readonly Gen<Payload> Message = Gen.Select(
        Gen.Frequency((3, Gen.Select(Text, Text, (t, b) => $"{{\"title\":{t},\"body\":{b}}}")), (1, Gen.Const("null"))),
        Gen.Frequency((3, Text), (1, Gen.Const("null"))),
        Gen.Select(Text, Text, (k, v) => k + ":" + v).Array[0, 3],
        (notification, from, pairs) => new Payload(
            $"{{\"notification\":{notification},\"from\":{from},\"data\":{{{string.Join(",", pairs)}}}}}", WellFormed: true));

    private static readonly Gen<Payload> Anything = Gen.OneOf(
        BadInput.JsonLike(MessageKeys, depth: 4),
        Gen.Char.Array[0, 40].Select(chars => new string(chars)),
        Gen.Int[MaxEventChars, 3 * MaxEventChars].Select(n => "{\"from\":\"" + new string('x', n) + "\"}"))
        .Select(data => new Payload(data, WellFormed: false));

    private static readonly Gen<string> Noise = Gen.OneOf(
        Gen.Const(": keep-alive"), Gen.Const("id: 7"), Gen.Const("event: message"), Gen.Const("retry: 10"), Gen.Const("datax: {}"), Gen.Const(":"));

    /// <summary>A whole stream: events with noise between them, one kind of line ending, maybe a byte-order mark.</summary>
    private sealed record Stream(byte[] Bytes, IReadOnlyList<Payload> Events, int MaxRead);

    private static readonly Gen<Stream> WellFramed = Gen.Select(
        Gen.Select(Gen.Frequency((1, Message), (1, Anything)), Noise.Array[0, 2], Gen.Bool).Array[0, 8],
        Gen.OneOf(Gen.Const("\n"), Gen.Const("\r\n"), Gen.Const("\r")),
        Gen.Bool,
        Gen.Int[1, 64],
        (events, end, bom, maxRead) =>
        {
            var text = new StringBuilder(bom ? "\uFEFF" : "");
            var payloads = new List<Payload>();
            foreach (var (payload, noise, spaceAfterColon) in events)
            {
                // Line breaks inside the data would make lines of their own; keep each event on its line.
                string data = payload.Data.Replace('\r', ' ').Replace('\n', ' ');
                foreach (string line in noise) text.Append(line).Append(end);
                text.Append(spaceAfterColon ? "data: " : "data:").Append(data).Append(end).Append(end);
                payloads.Add(payload with { Data = data });
            }
            return new Stream(Encoding.UTF8.GetBytes(text.ToString()), payloads, maxRead);
        });

    private static readonly byte[] ValidStream = Encoding.UTF8.GetBytes(
        ": hello\n\ndata: {\"notification\":{\"title\":\"Hi\",\"body\":\"Deal\"},\"from\":\"s\",\"data\":{\"k\":\"v\"}}\n\n" +
        "data: {\"from\":\"t\"}\r\n\r\n");

    private static readonly Gen<Stream> DamagedBytes = Gen.Select(BadInput.Damaged(ValidStream), Gen.Int[1, 64],
        (bytes, maxRead) => new Stream(bytes, [], maxRead));

    [Fact]
    public void Generated_streams_deliver_or_skip_every_event_with_a_reason_and_always_end()
    {
        var log = new WatchedLog();
        using var game = new GameFixture(options: new EngineOptions { Log = log });
        var manager = game.Scene.Services;
        var handler = new ServedBodyHandler();
        using var http = new HttpClient(handler);
        // Never contacted: the handler answers in place of the network.
        var settings = new Settings { MessagesUrl = "http://127.0.0.1:9/messages" };
        int wellFormedSeen = 0;
        var dataBefore = DataFiles(game);

        Gen.Frequency((3, WellFramed), (1, DamagedBytes)).Sample(stream =>
        {
            handler.Serve(stream.Bytes, "text/event-stream", stream.MaxRead);
            log.Clear();
            // Thousands of streams a few seconds apart: each is a run of its own for the log's rate limit.
            manager.MessageLogLimit = new MessageLogLimit();
            int delivered = 0;
            var client = new SseMessagingClient(settings, http, log)
            {
                MaxEventChars = MaxEventChars,
                InitialRetryDelay = TimeSpan.FromMinutes(5),
                ConnectTimeout = CaseLimit,
                IdleTimeout = CaseLimit,
            };
            client.MessageReceived += (_, _) => Interlocked.Increment(ref delivered);
            client.MessageReceived += manager.OnMessageReceived;
            try
            {
                client.Start();
                Assert.True(log.WaitFor(l => l.StartsWith("Push messages: reconnecting in ", StringComparison.Ordinal), CaseLimit),
                    "The stream did not end:\n" + string.Join("\n", log.Lines));
            }
            finally
            {
                client.Stop();
            }

            var lines = log.Lines;
            Assert.Contains(lines, l => l.StartsWith("Push messages: the stream from ", StringComparison.Ordinal));
            Assert.All(lines, l => Assert.True(KnownPrefixes.Any(p => l.StartsWith(p, StringComparison.Ordinal)), "Unexpected line: " + l));
            BadInput.NoControlCharacters(lines);
            int skipped = lines.Count(l => l.StartsWith("Skipping malformed push message: ", StringComparison.Ordinal));
            Assert.Equal(delivered, lines.Count(l => l == "Received a new message"));
            if (stream.Events.Count == 0) return;

            // Framed streams: every event is accounted for, and each well-formed one that fits arrives.
            Assert.Equal(stream.Events.Count, delivered + skipped);
            int fitting = stream.Events.Count(e => e.WellFormed && e.Data.Length <= MaxEventChars);
            Assert.True(delivered >= fitting, $"{delivered} delivered, {fitting} well-formed");
            wellFormedSeen += fitting;
            int oversized = stream.Events.Count(e => e.Data.Length > MaxEventChars);
            Assert.Equal(oversized, lines.Count(l => l == $"Skipping malformed push message: larger than {MaxEventChars} characters"));
        }, iter: BadInput.Cases, threads: 1, print: stream => Encoding.UTF8.GetString(stream.Bytes) + "\nLog:\n" + string.Join("\n", log.Lines));

        Assert.True(wellFormedSeen > 100, $"only {wellFormedSeen} well-formed messages were generated");
        // Messages are only ever logged.
        Assert.Equal(dataBefore, DataFiles(game));
    }

    /// <summary>What the data folder holds once the game's queued writes are on disk.</summary>
    private static string[] DataFiles(GameFixture game)
    {
        game.FlushFiles();
        return Directory.GetFileSystemEntries(game.Engine.Platform.DataDirectory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
    }
}
