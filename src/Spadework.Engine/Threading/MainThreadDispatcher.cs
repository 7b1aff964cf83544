using System.Collections.Concurrent;
using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Threading;

/// <summary>
/// Brings work from other threads (network continuations) onto the frame loop.
/// Posted items run at the start of the next frame, one at a time, in the order posted. A host whose frame loop
/// waits while nothing is due hands in a wake-up, and every post calls it, so posted work never waits for input.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly IDebugLog _log;

    public MainThreadDispatcher(IDebugLog log) => _log = log;

    private volatile Action? _wake;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
        Wake();
    }

    /// <summary>What wakes the host's frame loop; any thread may call it at any time, also while it waits.</summary>
    public void SetWakeUp(Action? wake) => _wake = wake;

    /// <summary>Wakes the host's frame loop for a frame now, from any thread (does nothing when no loop waits).</summary>
    public void Wake() => _wake?.Invoke();

    public bool HasPending => !_queue.IsEmpty;

    /// <summary>Runs the items queued before this call; items posted while running wait for the next frame.</summary>
    internal void RunPending()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                // A faulty continuation must not take the frame loop down with it.
                _log.LogError("Posted work failed: " + e.Message);
            }
        }
    }
}
