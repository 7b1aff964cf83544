namespace Spadework.Services.Clients;

/// <summary>Push messages. Events may be raised on any thread.</summary>
public interface IMessagingClient
{
    event EventHandler<MessageReceivedEventArgs> MessageReceived;

    event EventHandler<TokenReceivedEventArgs> TokenReceived;

    void Start();

    void Stop();
}
