using Spadework.Services.Clients;

namespace Spadework.TestSupport.Fakes;

/// <summary>A dependency check whose statuses and fix outcome a test sets.</summary>
public sealed class FakeDependencyChecker : IDependencyChecker
{
    private int _checkCount;
    private int _fixCount;

    /// <summary>What <see cref="CheckNow"/> returns.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>The status a completed fix leaves behind; null leaves <see cref="Status"/> as it is.</summary>
    public DependencyStatus? StatusAfterFix { get; set; }

    public ScriptedOutcome FixOutcome { get; set; } = ScriptedOutcome.Completed;

    /// <summary>Hold fixes open with <c>Gate.Hold = true</c>, end them with <c>Gate.Release()</c>.</summary>
    public TaskGate Gate { get; } = new();

    public int CheckCount => Volatile.Read(ref _checkCount);
    public int FixCount => Volatile.Read(ref _fixCount);

    public DependencyStatus CheckNow()
    {
        Interlocked.Increment(ref _checkCount);
        return Status;
    }

    public Task FixAsync() => RunFix();

    public async Task<DependencyStatus> CheckAndFixAsync()
    {
        var status = CheckNow();
        if (status == DependencyStatus.Available) return status;
        await RunFix().ConfigureAwait(false);
        return CheckNow();
    }

    private Task<bool> RunFix()
    {
        Interlocked.Increment(ref _fixCount);
        return Gate.Run(FixOutcome, "The scripted dependency fix failed.", () =>
        {
            if (StatusAfterFix is { } after) Status = after;
            return true;
        });
    }
}
