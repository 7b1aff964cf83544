/*
 * Hands one parsed push message to MessageReceived handlers; a null message throws.
 */
namespace Spadework.Services.Clients;

public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(PushMessage message) => Message = message ?? throw new ArgumentNullException(nameof(message));

    public PushMessage Message { get; }
}
