/*
 * Checks what the services component writes to the log for incoming push messages and tokens, and
 * how it attaches to and lets go of the messaging client. Tests raise events on the fake client
 * once the start-up chain has ended, and then read the log. The final test holds the chain back to
 * show that analytics does not wait for it.
 */
using Spadework.Services.Clients;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;

namespace Spadework.Tests.Services;

public class MessagesTests
{
    /// <summary>
    /// Returns just the lines caused by the message, by skipping those logged before it was raised.
    /// This works because the fake's handlers have written their lines by the time RaiseMessage
    /// returns.
    /// </summary>
    private static string[] LinesFor(PushMessage message)
    {
        using var game = new ServicesGame();
        game.WaitForChainEnd();
        int before = game.Lines.Count;
        game.Messaging.RaiseMessage(message);
        return game.Lines.Skip(before).ToArray();
    }

    [Fact]
    public void An_empty_message_writes_only_its_arrival()
    {
        Assert.Equal(["Received a new message"], LinesFor(new PushMessage()));
    }

    [Fact]
    public void A_full_message_writes_notification_sender_and_data_pairs_in_order()
    {
        // The second pair has an empty value, which must still be written, with its key and the
        // trailing space.
        var message = new PushMessage(new Notification("Daily deal", "Play now"), "sender-42",
            [new("promo", "spring"), new("level", "")]);

        Assert.Equal(
            ["Received a new message", "title: Daily deal", "body: Play now", "from: sender-42", "data:", "  promo: spring", "  level: "],
            LinesFor(message));
    }

    [Fact]
    public void Data_without_a_notification_or_sender_skips_those_lines()
    {
        Assert.Equal(["Received a new message", "data:", "  k: v"], LinesFor(new PushMessage(data: [new("k", "v")])));
    }

    [Fact]
    public void Line_breaks_in_a_message_cannot_forge_log_lines()
    {
        // Line feed, carriage return and the Unicode line separator come out as visible escapes,
        // so a title holding a genuine-looking chain line stays on its own title line.
        var lines = LinesFor(new PushMessage(new Notification("a\nFetch completed successfully!", "b\r\n"), "x\u2028y"));
        Assert.Equal(["Received a new message", "title: a\\u000aFetch completed successfully!", "body: b\\u000d\\u000a", "from: x\\u2028y"], lines);
    }

    [Fact]
    public void A_registration_token_is_noted_but_never_written()
    {
        using var game = new ServicesGame();
        game.WaitForChainEnd();
        const string token = "tok-3f9a77c2e1-secret";

        game.Messaging.RaiseToken(token);

        Assert.Contains("Received Registration Token: ", game.Lines);
        Assert.DoesNotContain(game.Lines, l => l.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_the_component_unsubscribes_and_stops_the_messages()
    {
        using var game = new ServicesGame();
        game.WaitForChainEnd();
        Assert.Equal(1, game.Messaging.StartCount);

        game.Services.GameObject.Destroy();
        // One engine step is run after Destroy so that the component's teardown has taken place
        // before the counts are read.
        game.Host.Step();

        Assert.Equal(0, game.Messaging.MessageHandlerCount);
        Assert.Equal(0, game.Messaging.TokenHandlerCount);
        Assert.Equal(1, game.Messaging.StopCount);
    }

    [Fact]
    public void Analytics_events_go_out_before_the_services_have_started()
    {
        // Holding the dependency check's gate keeps the start-up chain from moving past its first
        // stage.
        using var game = new ServicesGame(script: clients =>
        {
            var dependencies = (FakeDependencyChecker)clients.Dependencies;
            dependencies.Status = DependencyStatus.UnavailableUpdating;
            dependencies.Gate.Hold = true;
        });

        game.Services.SendCustomAnalyticsEvent("OrvaneGamePlayStart");

        Assert.Contains("LOG_EVENT = OrvaneGamePlayStart", game.Lines);
        Assert.Equal(["OrvaneGamePlayStart"], game.Analytics.Names);
        // No collection switch has been made, which proves that the event went out while start-up
        // was still waiting.
        Assert.Empty(game.Analytics.CollectionSwitches);
        // Lets the held check finish before the game is disposed.
        game.Dependencies.Gate.Release();
    }
}
