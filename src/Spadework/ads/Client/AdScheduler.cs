using System.Collections;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;

namespace Spadework.Ads.Client;

/// <summary>Owns the desktop ad client's timed waits, on the game clock, so they end with the ad layer.</summary>
internal sealed class AdScheduler : Component
{
    public void After(float seconds, Action action) => StartSequence(Delayed(seconds, action));

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
