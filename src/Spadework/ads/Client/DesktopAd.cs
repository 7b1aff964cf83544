using Spadework.Engine.Scene;

namespace Spadework.Ads.Client;

/// <summary>
/// What the desktop banner and interstitial share: the five events, raised through the main-thread
/// dispatcher and never after <see cref="Destroy"/> (except the closed of an ad destroyed while on screen), and a
/// load in which only the latest request counts.
/// </summary>
internal abstract class DesktopAd : IAd
{
    private int _loadGeneration;

    protected DesktopAd(DesktopAdClient client, string unitId)
    {
        Client = client;
        UnitId = unitId ?? string.Empty;
    }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<EventArgs>? LeftApplication;

    public string UnitId { get; }

    protected DesktopAdClient Client { get; }

    protected bool IsDestroyed { get; private set; }

    /// <summary>True once a creative is in place.</summary>
    protected bool HasCreative { get; private set; }

    /// <summary>The ad's UI, under the ad layer; hidden until shown.</summary>
    protected abstract GameObject Root { get; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        int generation = ++_loadGeneration;
        Client.Load(UnitId, request, creative =>
        {
            if (IsDestroyed || generation != _loadGeneration) return;
            if (!creative.Succeeded)
            {
                FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(creative.Failure!));
                return;
            }
            PutCreative(creative);
            HasCreative = true;
            Loaded?.Invoke(this, EventArgs.Empty);
        });
    }

    public virtual void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (Root.IsAlive) Root.Destroy();
    }

    /// <summary>Builds the loaded creative into <see cref="Root"/>, replacing an earlier one.</summary>
    protected abstract void PutCreative(AdCreative creative);

    protected void RaiseOpening() => Raise(() => Opening?.Invoke(this, EventArgs.Empty));

    protected void RaiseClosed() => Raise(() => Closed?.Invoke(this, EventArgs.Empty));

    /// <summary>The closed of an ad that is being destroyed while on screen: the player saw it go.</summary>
    protected void RaiseClosedOnDestroy() => Client.Post(() => Closed?.Invoke(this, EventArgs.Empty));

    protected void RaiseLeftApplication() => Raise(() => LeftApplication?.Invoke(this, EventArgs.Empty));

    private void Raise(Action raise) => Client.Post(() =>
    {
        if (!IsDestroyed) raise();
    });
}
