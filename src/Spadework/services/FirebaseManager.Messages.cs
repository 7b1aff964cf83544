using Spadework.Engine.Diagnostics;
using Spadework.Services.Clients;

namespace Spadework.Services;

/// <summary>
/// Push messages and registration tokens are only written to the debug log, from the messaging client's thread.
/// Their text comes from outside: <see cref="LogText.Printable"/> escapes what could forge log lines.
/// </summary>
public sealed partial class FirebaseManager
{
    private bool messageHandlersSubscribed;

    private MessageLogLimit? messageLogLimit;

    /// <summary>
    /// How much of the push stream a second writes to the log: the clients' limit, which the stream's malformed
    /// messages share (a test that plays thousands of streams gives each its own).
    /// </summary>
    internal MessageLogLimit MessageLogLimit
    {
        get => messageLogLimit ?? Clients.PushMessageLog;
        set => messageLogLimit = value;
    }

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
        var message = e.Message;
        var lines = new List<string> { "Received a new message" };
        if (message.Notification is { } notification)
        {
            lines.Add("title: " + LogText.Printable(notification.Title));
            lines.Add("body: " + LogText.Printable(notification.Body));
        }
        if (!string.IsNullOrEmpty(message.From)) lines.Add("from: " + LogText.Printable(message.From));
        if (message.Data.Count > 0)
        {
            lines.Add("data:");
            foreach (var (key, value) in message.Data) lines.Add("  " + LogText.Printable(key) + ": " + LogText.Printable(value));
        }
        MessageLogLimit.Write(Debug, lines);
    }

    /// <summary>Only that a token came: the token is the device's secret and is never logged, kept or sent.</summary>
    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        Debug.Log("Received Registration Token: ");
        Volatile.Write(ref tokenLogged, true);
    }

    private bool tokenLogged;

    /// <summary>True once a registration token's line is written (it comes from the messaging client's thread).</summary>
    public bool RegistrationTokenLogged => Volatile.Read(ref tokenLogged);

    protected override void OnDestroy()
    {
        if (!messageHandlersSubscribed || clients == null) return;
        clients.Messaging.MessageReceived -= OnMessageReceived;
        clients.Messaging.TokenReceived -= OnTokenReceived;
        messageHandlersSubscribed = false;
        clients.Messaging.Stop();
    }
}
