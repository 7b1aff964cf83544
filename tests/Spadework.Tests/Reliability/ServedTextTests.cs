/*
 * Feeds broken or hostile text to the configuration parser and client, the push message parser and
 * stream client, the catalogue parser and the log, and checks that it ends in an ordinary refusal
 * or in escaped text. Parser tests call the parser directly; the client tests go through a
 * temporary file or a ServedBodyHandler and read a WatchedLog. The last theory sends one hostile
 * string by seven routes and compares the logged line with the form LogText.Printable gives it.
 */
using Spadework.Engine.Json;
using Spadework.Promo;
using Spadework.Services.Clients;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;
using Spadework.Tests.Promo;
using Spadework.Tests.Services;
using System.Text;

namespace Spadework.Tests.Reliability;

/// <summary>
/// The faults the generated inputs found, pinned down: served text that cannot be decoded is refused like any
/// other bad input, and served text that reaches a log line cannot pass for more lines.
/// </summary>
public sealed class ServedTextTests
{
    /// <summary>
    /// The first two documents are valid UTF-8: the doubled backslash leaves a JSON escape in the
    /// text, so the fault appears only when the string is unescaped. The third fails earlier, at
    /// the raw byte 0x90, a continuation byte with no lead byte before it.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableDocuments => new()
    {
        { "lone surrogate in a name", Encoding.UTF8.GetBytes("{\"\\udfff\":1}") },
        { "lone surrogate in a value", Encoding.UTF8.GetBytes("{\"android_note\":\"\\ud800x\"}") },
        { "bad UTF-8 in a name", [(byte)'{', (byte)'"', (byte)'a', 0x90, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
    };

    [Theory]
    [MemberData(nameof(UnreadableDocuments))]
    public async Task A_remote_document_with_undecodable_text_is_refused_and_the_fetch_says_so(string situation, byte[] document)
    {
        var error = Assert.Throws<InvalidDataException>(() => RemoteConfigDocument.Parse(document));
        Assert.StartsWith("The remote configuration holds text that cannot be read", error.Message);

        // RemoteConfigUrl is given a plain path, which the client reads as a file; the words "from
        // file" in the expected log line confirm that route.
        string path = Path.Combine(Path.GetTempPath(), "spadework-config-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllBytes(path, document);
        try
        {
            var log = new WatchedLog();
            using var http = new HttpClient(new ServedBodyHandler());
            var client = new HttpRemoteConfigClient(new Settings { RemoteConfigUrl = path }, http, log);
            // A fetch that never completes becomes a TimeoutException after five seconds, which
            // fails the type check below instead of hanging the run.
            var fetch = client.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(5));
            var failure = await Record.ExceptionAsync(() => fetch);
            Assert.True(failure is InvalidDataException, $"{situation}: {failure}");
            // Not left pending: the next start-up reads this as a failed fetch.
            Assert.Equal(ConfigInfo.Failed, client.Info);
            Assert.Contains(log.Lines, l => l.StartsWith("Remote config: refusing the document from file ", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// In the first two, the JSON breaks (01 has a leading zero, tru is cut short) after a name
    /// holding an escaped control character, so an error that quotes the decoded name would bring
    /// that character back. The third holds its control characters raw.
    /// </summary>
    [Theory]
    [InlineData("{\"a\\nERROR: forged\":01}")]
    [InlineData("{\"\\u001b[2Jx\":tru}")]
    [InlineData("f\u0007\nERROR: forged")]
    public void Remote_document_errors_escape_control_characters(string document)
    {
        var error = Assert.Throws<InvalidDataException>(() => RemoteConfigDocument.Parse(Encoding.UTF8.GetBytes(document)));
        BadInput.NoControlCharacters([error.Message]);
    }

    [Theory]
    [InlineData("{\"\\ud800x\":1}", "text that cannot be read")]
    [InlineData("{\"from\":\"\\udfff\"}", "text that cannot be read")]
    [InlineData("{\"data\":{\"\\u001b[2J\\n\":1}}", "data value of \"\\u001b[2J\\u000a\" is not a string")]
    [InlineData("f\u001b\nERROR: forged", "not JSON")]
    public void Push_messages_with_undecodable_or_control_text_are_refused_with_a_printable_reason(string json, string expected)
    {
        Assert.Null(PushMessageParser.TryParse(json, out string? reason));
        Assert.StartsWith(expected, reason);
        BadInput.NoControlCharacters([reason!]);
    }

    [Fact]
    public void An_undecodable_push_message_is_skipped_and_the_stream_goes_on()
    {
        var log = new WatchedLog();
        var handler = new ServedBodyHandler();
        // Two events, each ended by a blank line. Only a client that gets past the first one can
        // report the sender "after".
        handler.Serve(Encoding.UTF8.GetBytes("data: {\"\\ud800\":1}\n\ndata: {\"from\":\"after\"}\n\n"), "text/event-stream", 4096);
        using var http = new HttpClient(handler);
        var client = new SseMessagingClient(new Settings { MessagesUrl = "http://127.0.0.1:9/messages" }, http, log)
        {
            // The served body ends after its two events, so the client turns to reconnecting. The
            // long delay keeps a second request, which would deliver the same events again, out of
            // the time this test takes.
            InitialRetryDelay = TimeSpan.FromMinutes(5),
        };
        var senders = new List<string>();
        // The event can be raised on another thread than the test's, so the list is locked here
        // and where it is read.
        client.MessageReceived += (_, e) => { lock (senders) senders.Add(e.Message.From); };
        client.Start();
        try
        {
            // The reconnect line marks the end of the stream, so both events have been dealt with
            // once it appears.
            Assert.True(log.WaitFor(l => l.StartsWith("Push messages: reconnecting in ", StringComparison.Ordinal), TimeSpan.FromSeconds(5)),
                string.Join("\n", log.Lines));
        }
        finally
        {
            client.Stop();
        }
        Assert.Contains(log.Lines, l => l.StartsWith("Skipping malformed push message: text that cannot be read", StringComparison.Ordinal));
        lock (senders) Assert.Equal(["after"], senders);
    }

    /// <summary>
    /// The invalid number 01 follows the escaped name once at the top level and once inside the
    /// games array, so messages about either depth are covered.
    /// </summary>
    [Theory]
    [InlineData("{\"a\\nERROR: forged\":01}")]
    [InlineData("{\"velmoragames\":[{\"\\u001b[2J\":01}]}")]
    public void A_damaged_catalogue_is_reported_without_raw_control_characters(string json)
    {
        var error = Assert.Throws<JsonMapperException>(() => CatalogueJson.FromJson(json));
        BadInput.NoControlCharacters([error.Message]);
    }

    /// <summary>Text a server could send: a line break that starts a forged line, terminal codes, a Unicode line separator.</summary>
    private const string Hostile = "x\nERROR: forged\r\u001b[2J\u2028y\t";

    /// <summary>
    /// Each entry picks a branch of the switch in the test by its exact text. An entry that matches
    /// no branch there ends in the default one and runs as a message with data.
    /// </summary>
    public static TheoryData<string> LinesWithServedText => new()
    {
        "a promoted game's event", "a message's title", "a message's body", "a message's sender", "a message's data",
        "the ad identifiers", "the catalogue read from the database",
    };

    /// <summary>Every line that carries served text escapes it with the one helper, so nothing can pass for another line.</summary>
    [Theory]
    [MemberData(nameof(LinesWithServedText))]
    public void Served_text_in_a_log_line_is_escaped_by_the_one_helper(string where)
    {
        // The helper's result is pinned to a literal first; otherwise a change in the helper would
        // alter the expected and the logged text alike and go unnoticed.
        string shown = Spadework.Engine.Diagnostics.LogText.Printable(Hostile);
        Assert.Equal("x\\u000aERROR: forged\\u000d\\u001b[2J\\u2028y\\u0009", shown);
        IReadOnlyList<string> lines;
        string expected;
        switch (where)
        {
            case "a promoted game's event":
            {
                using var promo = new PromoFixture();
                promo.Manager.PrepareInGamePromoUI(new VelmoraGames { velmoragames = [new() { game_name = Hostile, game_playstore_url = "https://s.test/" }] });
                promo.Manager.ShowAmbrelGames();
                Assert.True(Assert.Single(promo.Items).Button.GetComponent<Spadework.Engine.Ui.UiButton>()!.Click());
                lines = promo.Log.Lines;
                // Taking the spaces out after escaping gives the same text as doing it before,
                // because the escapes contain no spaces.
                expected = "LOG_EVENT = Velmora_" + shown.Replace(" ", "");
                // The analytics event carries the name as it is, spaces removed.
                Assert.Equal("Velmora_" + Hostile.Replace(" ", ""), ((RecordingAnalyticsClient)promo.Services.Analytics).Names[^1]);
                break;
            }
            case "the ad identifiers":
            {
                using var game = new ServicesGame(remote: remote =>
                {
                    remote.RemoteValues["ads_status"] = 1L;
                    remote.RemoteValues["android_admob_app"] = Hostile;
                    remote.RemoteValues["android_admob_banner"] = Hostile;
                    remote.RemoteValues["android_admob_interstitial"] = "i";
                });
                game.WaitForChainEnd();
                lines = game.Lines;
                // The line joins its parts without separators, and so does the expected text.
                expected = "Ad show status = TRUEAPP=>" + shown + "BANNER=>" + shown + "INTERSTITIAL=>i";
                // The ad client still gets the identifiers as served.
                Assert.Equal([Hostile], game.Ads.InitializedAppIds);
                break;
            }
            case "the catalogue read from the database":
            {
                using var promo = new PromoFixture();
                // The hostile text goes in twice: encoded inside the name, where it is printable
                // already, and raw after the closing brace, where the log line has something to
                // escape.
                string json = "{\"adVersion\":1,\"velmoragames\":[{\"game_name\":\"" + System.Text.Encodings.Web.JavaScriptEncoder.Default.Encode(Hostile) + "\"}]}\n" + Hostile;
                promo.Database.RootJson = json;
                promo.Manager.InitializeAmbrelGames(1);
                promo.StepUntilLogged("Success");
                lines = promo.Log.Lines;
                expected = "Success" + Spadework.Engine.Diagnostics.LogText.Printable(json);
                break;
            }
            default:
            {
                using var game = new ServicesGame();
                game.WaitForChainEnd();
                // One field is hostile at a time, so a failure names the field; the data case uses
                // the text as both key and value.
                var message = where switch
                {
                    "a message's title" => new PushMessage(new Notification(Hostile, "b")),
                    "a message's body" => new PushMessage(new Notification("t", Hostile)),
                    "a message's sender" => new PushMessage(from: Hostile),
                    _ => new PushMessage(data: [new(Hostile, Hostile)]),
                };
                game.Messaging.RaiseMessage(message);
                lines = game.Lines;
                expected = where switch
                {
                    "a message's title" => "title: " + shown,
                    "a message's body" => "body: " + shown,
                    "a message's sender" => "from: " + shown,
                    _ => "  " + shown + ": " + shown,
                };
                break;
            }
        }
        // An entry must equal the expected text as a whole, so a line with raw text beside the
        // escaped copy does not count.
        Assert.Contains(expected, lines);
        BadInput.NoControlCharacters(lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR: forged", StringComparison.Ordinal));
    }
}
