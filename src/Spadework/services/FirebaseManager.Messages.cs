using System.Text;
using Spadework.Services.Clients;

namespace Spadework.Services;

/// <summary>Push messages and registration tokens are only written to the debug log, from the messaging client's thread.</summary>
public sealed partial class FirebaseManager
{
    private bool messageHandlersSubscribed;

    private void SubscribeMessageHandlers()
    {
        var messaging = Clients.Messaging;
        messaging.MessageReceived += OnMessageReceived;
        messaging.TokenReceived += OnTokenReceived;
        messageHandlersSubscribed = true;
        messaging.Start();
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        var log = Debug;
        var message = e.Message;
        log.Log("Received a new message");
        if (message.Notification is { } notification)
        {
            log.Log("title: " + ForLog(notification.Title));
            log.Log("body: " + ForLog(notification.Body));
        }
        if (!string.IsNullOrEmpty(message.From)) log.Log("from: " + ForLog(message.From));
        if (message.Data.Count > 0)
        {
            log.Log("data:");
            foreach (var (key, value) in message.Data) log.Log("  " + ForLog(key) + ": " + ForLog(value));
        }
    }

    /// <summary>Only that a token came: the token is the device's secret and is never logged, kept or sent.</summary>
    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        Debug.Log("Received Registration Token: ");
    }

    protected override void OnDestroy()
    {
        if (!messageHandlersSubscribed || clients == null) return;
        clients.Messaging.MessageReceived -= OnMessageReceived;
        clients.Messaging.TokenReceived -= OnTokenReceived;
        messageHandlersSubscribed = false;
        clients.Messaging.Stop();
    }

    /// <summary>Message text comes from outside: line breaks and other control characters are escaped so it cannot forge log lines.</summary>
    internal static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        StringBuilder? escaped = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool unsafeChar = char.IsControl(c) || c == '\u2028' || c == '\u2029';
            if (unsafeChar && escaped == null) escaped = new StringBuilder(text, 0, i, text.Length + 16);
            if (escaped == null) continue;
            if (!unsafeChar) escaped.Append(c);
            else if (c == '\n') escaped.Append("\\n");
            else if (c == '\r') escaped.Append("\\r");
            else if (c == '\t') escaped.Append("\\t");
            else escaped.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return escaped?.ToString() ?? text;
    }
}
