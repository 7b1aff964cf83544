/*
 * Checks the timing of sequences and delayed calls by stepping a HeadlessHost frame by frame, so
 * that no real time has to pass. Each test adds an Owner component to the scene, starts a sequence
 * or an Invoke on it, advances the host and looks at what has run. Owner counts its delayed calls,
 * and WaitThen records the frame on which its wait ended.
 */
using System.Collections;
using Spadework.Engine.Hosting;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;

namespace Spadework.Engine.Tests.Timing;

public class SequenceTests
{
    private sealed class Owner : Component
    {
        public int Calls;
        public void Ping() => Calls++;

        /// <summary>
        /// Invoke finds its target by name through this method; null means the name is unknown.
        /// </summary>
        protected override Action? DelayedCallNamed(string methodName) => methodName == nameof(Ping) ? Ping : null;
    }

    private static IEnumerator WaitThen(float seconds, List<long> ends, HeadlessHost host)
    {
        yield return Wait.Seconds(seconds);
        ends.Add(host.Engine.Time.Frame);
    }

    [Theory]
    [InlineData(0f, 0.01f, 1)]        // a zero wait still lasts one frame
    [InlineData(0.01f, 0.01f, 1)]     // the frame that reaches d ends it
    [InlineData(0.01f, 1f / 60f, 1)]
    [InlineData(0.02f, 0.01f, 2)]
    [InlineData(0.5f, 1f / 60f, 30)]  // float rounding does not add a frame
    [InlineData(1f, 0.3f, 4)]
    public void A_wait_ends_on_the_first_frame_whose_accumulated_time_reaches_it(float wait, float frame, int expectedFrames)
    {
        using var host = new HeadlessHost { FrameSeconds = frame };
        // The start frame is read after this step, so expected frames count from there and not
        // from zero.
        host.Step();
        var owner = host.Scene.CreateObject("o").AddComponent<Owner>();
        var ends = new List<long>();
        long startFrame = host.Engine.Time.Frame;
        owner.StartSequence(WaitThen(wait, ends, host));
        // With a wait of 1 and frames of 0.3 the sums are 0.3, 0.6, 0.9 and 1.2, so the fourth
        // frame ends it. The three spare frames would expose a late or repeated ending.
        host.Steps(expectedFrames + 3);
        Assert.Equal(new[] { startFrame + expectedFrames }, ends);
    }

    [Fact]
    public void First_step_runs_at_once_and_a_condition_is_tested_once_per_frame()
    {
        using var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("o").AddComponent<Owner>();
        int tests = 0;
        bool flag = false;
        var log = new List<string>();
        IEnumerator Routine()
        {
            log.Add("first");
            yield return Wait.Until(() => { tests++; return flag; });
            log.Add("resumed");
        }
        var handle = owner.StartSequence(Routine());
        Assert.Equal(new[] { "first" }, log);
        host.Steps(3);
        // Three tests for three steps: starting the sequence ran it up to the yield without
        // testing the condition.
        Assert.Equal(3, tests);
        flag = true;
        host.Step();
        Assert.Equal(new[] { "first", "resumed" }, log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_sequences_and_delayed_calls_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("o").AddComponent<Owner>();
        var ends = new List<long>();
        var handle = owner.StartSequence(WaitThen(0.1f, ends, host));
        owner.Invoke(nameof(Owner.Ping), 0.1f);
        // Half of the 0.1 second delay, so the sequence and the call are both still pending when
        // their owner is destroyed.
        host.RunFor(0.05);
        owner.GameObject.Destroy();
        host.RunFor(0.5);
        Assert.Empty(ends);
        Assert.Equal(0, owner.Calls);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void Invoke_calls_the_named_method_after_the_delay()
    {
        using var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("o").AddComponent<Owner>();
        owner.Invoke(nameof(Owner.Ping), 1f);
        host.RunFor(0.95);
        Assert.Equal(0, owner.Calls);
        host.RunFor(0.05);
        Assert.Equal(1, owner.Calls);
        // Owner returns null for this name. The log is read without another step, so the message
        // has to be written during Invoke itself.
        owner.Invoke("NoSuchMethod", 0f);
        Assert.Contains(host.Log.Lines, l => l.Contains("NoSuchMethod"));
    }
}
