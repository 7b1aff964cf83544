/*
 * Lets a test play the push service: code subscribes to the two events, and RaiseMessage or
 * RaiseToken runs its handlers before returning. One lock guards both handler lists, while the
 * counters use interlocked operations. Raising works without Start and after Stop, since those two
 * only count their calls.
 */
using Spadework.Services.Clients;

namespace Spadework.TestSupport.Fakes;

/// <summary>A messaging client that raises what a test asks for, on the calling thread.</summary>
public sealed class FakeMessagingClient : IMessagingClient
{
    private readonly object _lock = new();
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private int _startCount;
    private int _stopCount;

    public event EventHandler<MessageReceivedEventArgs> MessageReceived
    {
        add { lock (_lock) _messageReceived += value; }
        remove { lock (_lock) _messageReceived -= value; }
    }

    public event EventHandler<TokenReceivedEventArgs> TokenReceived
    {
        add { lock (_lock) _tokenReceived += value; }
        remove { lock (_lock) _tokenReceived -= value; }
    }

    public int MessageHandlerCount
    {
        // The delegate is null again once its last handler is removed, hence the 0; a handler
        // added twice counts as 2.
        get { lock (_lock) return _messageReceived?.GetInvocationList().Length ?? 0; }
    }

    public int TokenHandlerCount
    {
        get { lock (_lock) return _tokenReceived?.GetInvocationList().Length ?? 0; }
    }

    public int StartCount => Volatile.Read(ref _startCount);
    public int StopCount => Volatile.Read(ref _stopCount);

    public void Start() => Interlocked.Increment(ref _startCount);

    public void Stop() => Interlocked.Increment(ref _stopCount);

    public void RaiseMessage(PushMessage message)
    {
        EventHandler<MessageReceivedEventArgs>? handlers;
        // Copied under the lock but invoked outside it, so a handler can wait for another thread
        // that subscribes or unsubscribes without deadlock; one removed after the copy still gets
        // this message.
        lock (_lock) handlers = _messageReceived;
        handlers?.Invoke(this, new MessageReceivedEventArgs(message));
    }

    public void RaiseToken(string token)
    {
        EventHandler<TokenReceivedEventArgs>? handlers;
        lock (_lock) handlers = _tokenReceived;
        handlers?.Invoke(this, new TokenReceivedEventArgs(token));
    }
}
