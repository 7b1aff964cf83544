/*
 * Turns the JSON text of one push message into a PushMessage, reporting malformed input as a
 * reason instead of an exception. TryParse checks notification, from and data in that order and
 * stops at the first value of the wrong kind, so a message is taken whole or not at all. Refuse
 * sets the reason and yields the null result in one expression. No state is kept between calls, so
 * SseMessagingClient can log the reason and go on to the next event.
 */
using System.Text.Json;
using Spadework.Engine.Diagnostics;

namespace Spadework.Services.Clients;

/// <summary>
/// Reads one push message from JSON: <c>{"notification":{"title":..,"body":..},"from":..,"data":{..}}</c>.
/// Any member may be missing or null; data values must be strings.
/// </summary>
public static class PushMessageParser
{
    /// <summary>
    /// Nesting deeper than 8 makes Parse throw JsonException, even inside a member that is
    /// otherwise ignored.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    /// <summary>The message, or null with the reason it could not be read.</summary>
    public static PushMessage? TryParse(string json, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // Elements read from the document's memory, so strings are taken out with GetString
            // before it is disposed.
            using var document = JsonDocument.Parse(json, Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Refuse("not a JSON object", out reason);

            Notification? notification = null;
            if (root.TryGetProperty("notification", out var part) && part.ValueKind != JsonValueKind.Null)
            {
                if (part.ValueKind != JsonValueKind.Object) return Refuse("\"notification\" is not an object", out reason);
                // An empty object passes: {"notification":{}} gives a Notification with empty
                // title and body, not null.
                if (!TryReadString(part, "title", out string title) || !TryReadString(part, "body", out string body))
                    return Refuse("the notification's title or body is not a string", out reason);
                notification = new Notification(title, body);
            }

            if (!TryReadString(root, "from", out string from)) return Refuse("\"from\" is not a string", out reason);

            var data = new List<KeyValuePair<string, string>>();
            if (root.TryGetProperty("data", out var pairs) && pairs.ValueKind != JsonValueKind.Null)
            {
                if (pairs.ValueKind != JsonValueKind.Object) return Refuse("\"data\" is not an object", out reason);
                foreach (var pair in pairs.EnumerateObject())
                {
                    // Null is refused here, unlike elsewhere: {"data":{"a":null}} rejects the
                    // message.
                    if (pair.Value.ValueKind != JsonValueKind.String)
                        return Refuse($"data value of \"{LogText.Printable(pair.Name)}\" is not a string", out reason);
                    // Repeated names stay separate pairs: {"a":"1","a":"2"} adds two.
                    data.Add(new KeyValuePair<string, string>(pair.Name, pair.Value.GetString()!));
                }
            }

            reason = null;
            return new PushMessage(notification, from, data);
        }
        catch (JsonException e)
        {
            // The reader quotes the offending text, which comes from the server.
            return Refuse("not JSON (" + LogText.Printable(e.Message) + ")", out reason);
        }
        catch (InvalidOperationException e)
        {
            // Names and strings are decoded only when read: a lone surrogate escape shows here.
            return Refuse("text that cannot be read (" + e.Message + ")", out reason);
        }
    }

    private static bool TryReadString(JsonElement owner, string name, out string value)
    {
        // Missing or null succeeds with this empty value; false means only a wrong kind.
        value = string.Empty;
        if (!owner.TryGetProperty(name, out var element) || element.ValueKind == JsonValueKind.Null) return true;
        if (element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString()!;
        return true;
    }

    private static PushMessage? Refuse(string why, out string? reason)
    {
        reason = why;
        return null;
    }
}
