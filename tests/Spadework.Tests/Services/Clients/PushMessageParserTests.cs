/*
 * Checks that PushMessageParser.TryParse turns JSON text into a message, or returns null with a
 * reason when a member has the wrong kind.
 */
using Spadework.Services.Clients;

namespace Spadework.Tests.Services.Clients;

public class PushMessageParserTests
{
    [Fact]
    public void A_full_message_keeps_its_data_in_the_order_received()
    {
        // The keys z, a, m are not in alphabetical order, so sorting them would fail the test. The
        // empty value of "a" must be kept too.
        var message = PushMessageParser.TryParse(
            """{"notification":{"title":"Hello","body":"New table"},"from":"sender-1","data":{"z":"last letter","a":"","m":"middle"}}""",
            out string? reason);

        Assert.Null(reason);
        Assert.NotNull(message);
        Assert.Equal(new Notification("Hello", "New table"), message.Notification);
        Assert.Equal("sender-1", message.From);
        Assert.Equal(new[] { ("z", "last letter"), ("a", ""), ("m", "middle") }, message.Data.Select(p => (p.Key, p.Value)));
    }

    /// <summary>
    /// An absent member and an explicit null mean the same. The notification is then null, but the
    /// sender is an empty string and the data an empty collection.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"notification":null,"from":null,"data":null}""")]
    public void Missing_members_give_an_empty_message(string json)
    {
        var message = PushMessageParser.TryParse(json, out _);

        Assert.NotNull(message);
        Assert.Null(message.Notification);
        Assert.Equal("", message.From);
        Assert.Empty(message.Data);
    }

    /// <summary>
    /// Numbers are not converted to text: a title of 1 or a level of 2 rejects the whole message.
    /// </summary>
    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("not json", "not JSON")]
    [InlineData("""{"notification":"hi"}""", "\"notification\" is not an object")]
    [InlineData("""{"notification":{"title":1}}""", "the notification's title or body is not a string")]
    [InlineData("""{"from":3}""", "\"from\" is not a string")]
    [InlineData("""{"data":[]}""", "\"data\" is not an object")]
    [InlineData("""{"data":{"level":2}}""", "data value of \"level\" is not a string")]
    public void Malformed_messages_are_refused_with_a_reason(string json, string expected)
    {
        Assert.Null(PushMessageParser.TryParse(json, out string? reason));
        // Only the beginning is compared, so a reason may carry further detail after it.
        Assert.StartsWith(expected, reason);
    }
}
