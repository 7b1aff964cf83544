using Spadework.Ads.Client;

namespace Spadework.TestSupport.Fakes;

/// <summary>An ad that records what is asked of it and raises its events when a test says so, on the calling thread.</summary>
public abstract class FakeAd : IAd
{
    private readonly List<AdRequest> _loads = new();

    protected FakeAd(string unitId) => UnitId = unitId;

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<EventArgs>? LeftApplication;

    public string UnitId { get; }

    /// <summary>Every request the ad was loaded with, in order.</summary>
    public IReadOnlyList<AdRequest> Loads => _loads;

    public bool IsDestroyed { get; private set; }

    /// <summary>Handlers subscribed to each of the five events, in the order loaded, failed, opening, closed, left.</summary>
    public int[] HandlerCounts =>
    [
        Count(Loaded), Count(FailedToLoad), Count(Opening), Count(Closed), Count(LeftApplication),
    ];

    /// <summary>The names of the subscribed methods of every event, in the order the events are listed above.</summary>
    public IReadOnlyList<string> HandlerNames =>
        new Delegate?[] { Loaded, FailedToLoad, Opening, Closed, LeftApplication }
            .SelectMany(d => d?.GetInvocationList() ?? [])
            .Select(d => d.Method.Name)
            .ToArray();

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _loads.Add(request);
    }

    public virtual void Destroy() => IsDestroyed = true;

    public virtual void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);

    public void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));

    public void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);

    public void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    public void RaiseLeftApplication() => LeftApplication?.Invoke(this, EventArgs.Empty);

    private static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;
}
