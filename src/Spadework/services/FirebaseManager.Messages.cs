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

    /// <summary>How many messages a second write their lines (a test that plays thousands of streams gives each its own).</summary>
    internal MessageLogLimit MessageLogLimit { get; set; } = new();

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
        bool admitted = MessageLogLimit.Admit(out string? skipped);
        if (skipped != null) log.Log(skipped);
        if (!admitted) return;
        log.Log("Received a new message");
        if (message.Notification is { } notification)
        {
            log.Log("title: " + LogText.Printable(notification.Title));
            log.Log("body: " + LogText.Printable(notification.Body));
        }
        if (!string.IsNullOrEmpty(message.From)) log.Log("from: " + LogText.Printable(message.From));
        if (message.Data.Count > 0)
        {
            log.Log("data:");
            foreach (var (key, value) in message.Data) log.Log("  " + LogText.Printable(key) + ": " + LogText.Printable(value));
        }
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
