namespace Spadework.Services.Clients;

/// <summary>
/// Lets a fake hold its tasks open until a test releases them, the way a real client finishes
/// later and on another thread. When not holding, tasks finish at once on the calling thread.
/// </summary>
public sealed class TaskGate
{
    private readonly object _lock = new();
    private readonly List<TaskCompletionSource> _waiting = new();

    /// <summary>While true, new tasks wait for <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    public int WaitingCount
    {
        get { lock (_lock) return _waiting.Count; }
    }

    /// <summary>Lets every held task go on, on a thread-pool thread.</summary>
    public void Release()
    {
        TaskCompletionSource[] released;
        lock (_lock)
        {
            released = _waiting.ToArray();
            _waiting.Clear();
        }
        foreach (var waiter in released) waiter.TrySetResult();
    }

    /// <summary>Runs <paramref name="finish"/> now, or once released, and ends the task as scripted.</summary>
    public async Task<T> Run<T>(ScriptedOutcome outcome, string faultMessage, Func<T> finish)
    {
        Task gate;
        lock (_lock)
        {
            if (Hold)
            {
                var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                _waiting.Add(waiter);
                gate = waiter.Task;
            }
            else
            {
                gate = Task.CompletedTask;
            }
        }
        await gate.ConfigureAwait(false);
        return outcome switch
        {
            ScriptedOutcome.Faulted => throw new InvalidOperationException(faultMessage),
            ScriptedOutcome.Canceled => throw new OperationCanceledException(faultMessage),
            _ => finish(),
        };
    }
}
