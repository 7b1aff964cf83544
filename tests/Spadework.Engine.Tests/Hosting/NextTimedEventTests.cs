/*
 * Checks that NextTimedEvent gives the seconds from now to the nearest end of a wait or tween, and
 * null when nothing is timed. The test steps the host by exactly that value, so each event must
 * fire on the very frame that reaches it.
 */
using System.Collections;
using System.Numerics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;

namespace Spadework.Engine.Tests.Hosting;

public class NextTimedEventTests
{
    private sealed class Owner : Component { }

    [Fact]
    public void Stepping_exactly_to_the_next_timed_event_ends_each_wait_and_tween_on_its_own_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        Assert.Null(host.Engine.NextTimedEvent());

        double start = host.Time;
        var owner = host.Scene.CreateObject("o").AddComponent<Owner>();
        var events = new List<string>();
        IEnumerator Routine()
        {
            yield return Wait.Seconds(0.5f);
            events.Add("wait@" + (host.Time - start).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            // Keeps the sequence alive on a condition that has no due time.
            yield return Wait.Until(() => false);
        }
        owner.StartSequence(Routine());
        host.Engine.Tweens.MoveLocal(owner.GameObject, Vector3.One, 0.2f).OnComplete(() => events.Add("tween"));
        // Loops without end, so its 1 s duration must not count as an event.
        host.Engine.Tweens.Value(owner.GameObject, 0, 1, 1f, _ => { }).SetLoops(-1);

        Assert.Equal(0.2, host.Engine.NextTimedEvent()!.Value, 6);
        host.Step((float)host.Engine.NextTimedEvent()!.Value);
        Assert.Equal(new[] { "tween" }, events);
        // The wait is due at 0.5 s and 0.2 s have passed, which leaves 0.3.
        Assert.Equal(0.3, host.Engine.NextTimedEvent()!.Value, 5);
        host.Step((float)host.Engine.NextTimedEvent()!.Value);
        Assert.Equal(new[] { "tween", "wait@0.50" }, events);

        // Only a condition and an endless pulse are left: nothing is timed.
        Assert.Null(host.Engine.NextTimedEvent());
    }
}
