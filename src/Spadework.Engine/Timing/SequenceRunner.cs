/*
 * Steps C# iterators as timed sequences, with pooled slots for their state. Start runs a routine
 * to its first yield at once and, if it is still running, puts its slot in _added; Tick moves
 * those into _running, resumes the ones whose wait is over and then recycles the ended ones.
 * Stopping only clears Running, so an ended slot stays listed until the next compaction, and code
 * that walks the lists has to check the flag. Tick reads DeltaTime and Frame from the clock, so
 * the clock must be advanced before it.
 */
using System.Collections;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Timing;

/// <summary>
/// Runs timed sequences (C# iterators) owned by components, once per frame after the components' updates.
/// A sequence whose owner's object is destroyed, or waiting to be destroyed, ends without running further.
/// </summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();
    /// <summary>
    /// Kept apart from _running so that a routine which starts another sequence during Tick does
    /// not change the list being walked.
    /// </summary>
    private readonly List<Sequence> _added = new();
    private readonly Stack<Sequence> _pool = new();
    private readonly FrameClock _clock;
    private readonly IDebugLog _log;

    internal SequenceRunner(FrameClock clock, IDebugLog log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Number of sequences still running (for leak checks).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var s in _running) if (s.Running) n++;
            foreach (var s in _added) if (s.Running) n++;
            return n;
        }
    }

    internal sealed class Sequence
    {
        public Component Owner = null!;
        public IEnumerator Routine = null!;
        public object? Current;
        public double Elapsed;
        public long YieldFrame;
        public bool Running;
        /// <summary>
        /// Raised by both Start and Recycle. A new slot starts as 1, becomes 2 when recycled and 3
        /// when reused, so a handle that holds 1 no longer matches.
        /// </summary>
        public int Generation;
    }

    public SequenceHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = _pool.Count > 0 ? _pool.Pop() : new Sequence();
        s.Generation++;
        s.Owner = owner;
        s.Routine = routine;
        s.Running = true;
        var handle = new SequenceHandle(s);
        if (!owner.GameObject.IsAlive)
        {
            s.Running = false;
            Recycle(s);
            return handle;
        }
        // The first step runs at once, like a plain call.
        Advance(s);
        if (s.Running) _added.Add(s);
        else Recycle(s);
        return handle;
    }

    /// <summary>
    /// A bad method name is logged and yields the default handle, which never counts as running.
    /// Even with a delay of 0 the method runs in a later frame, because DelayedCall yields before
    /// calling it.
    /// </summary>
    public SequenceHandle Invoke(Component owner, string methodName, float delaySeconds)
    {
        var method = owner.FindDelayedCall(methodName);
        if (method == null)
        {
            _log.LogError($"Invoke: {owner.GetType().Name} has no parameterless method \"{methodName}\".");
            return default;
        }
        return Start(owner, DelayedCall(method, delaySeconds));
    }

    private static IEnumerator DelayedCall(Action method, float delay)
    {
        yield return Wait.Seconds(delay);
        method();
    }

    /// <summary>Some running sequence waits on a condition (<see cref="WaitUntil"/>).</summary>
    public bool AnyWaitsOnCondition => WaitsOnCondition(_running) || WaitsOnCondition(_added);

    private static bool WaitsOnCondition(List<Sequence> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Running && list[i].Current is WaitUntil) return true;
        return false;
    }

    /// <summary>
    /// Seconds until the earliest timed wait of a running sequence ends (0 when one resumes next frame),
    /// or null when every sequence waits on a condition or none runs.
    /// </summary>
    public double? NextDue()
    {
        double? best = null;
        Consider(_running, ref best);
        Consider(_added, ref best);
        return best;
    }

    /// <summary>
    /// Lowers best to the shortest remaining wait in the list: 0.5 s with 0.2 s elapsed gives about
    /// 0.3. A condition has no known end, so it is marked NaN and passed over.
    /// </summary>
    private static void Consider(List<Sequence> list, ref double? best)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.Running) continue;
            double due = s.Current switch
            {
                null => 0,
                WaitSeconds w => Math.Max(0, w.Seconds - s.Elapsed),
                WaitUntil => double.NaN,
                _ => 0,
            };
            if (double.IsNaN(due)) continue;
            if (best == null || due < best) best = due;
        }
    }

    /// <summary>
    /// Only clears flags, so a routine may call it while Tick is looping; the slots are recycled by
    /// a Tick's compaction.
    /// </summary>
    public void StopAll(Component owner)
    {
        foreach (var s in _running) if (s.Owner == owner) s.Running = false;
        foreach (var s in _added) if (s.Owner == owner) s.Running = false;
    }

    internal void Tick()
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        float dt = _clock.DeltaTime;
        long frame = _clock.Frame;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.Running) continue;
            if (!s.Owner.GameObject.IsAlive) { s.Running = false; continue; }
            // The frame of the yield does not count towards the wait. A wait of 0.05 s begun in
            // frame 10, at 0.02 s a frame, sums 0.02, 0.04 and 0.06 and resumes in frame 13.
            if (s.YieldFrame >= frame) continue;
            if (!IsWaitOver(s, dt)) continue;
            Advance(s);
        }
        // Compact finished sequences between loops.
        int write = 0;
        // Survivors slide down in order: A, stopped B, C becomes A, C, and the one leftover place
        // is cut off below.
        for (int read = 0; read < _running.Count; read++)
        {
            var s = _running[read];
            if (s.Running) _running[write++] = s;
            else Recycle(s);
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    /// <summary>
    /// Adds dt to a timed wait as a side effect, so it must be called at most once per sequence and
    /// frame.
    /// </summary>
    private static bool IsWaitOver(Sequence s, float dt)
    {
        switch (s.Current)
        {
            case null:
                return true;
            case WaitSeconds w:
                s.Elapsed += dt;
                // A tiny tolerance keeps 30 frames of 1/60 s equal to half a second despite float rounding.
                return s.Elapsed + 1e-6 >= w.Seconds;
            case WaitUntil u:
                return u.Condition();
            default:
                return true;
        }
    }

    /// <summary>
    /// Runs the routine to its next yield; its end or an exception ends this sequence alone.
    /// Running is never set to true here, so a routine that stops itself and then yields stays
    /// stopped.
    /// </summary>
    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            _log.LogError($"Sequence on \"{s.Owner.GameObject.Name}\" failed: {e}");
            more = false;
        }
        if (!more)
        {
            s.Running = false;
            return;
        }
        s.Current = s.Routine.Current;
        // Time past the end of the last wait is dropped, not credited to the next one.
        s.Elapsed = 0;
        s.YieldFrame = _clock.Frame;
    }

    /// <summary>
    /// Call only once the slot is in neither list, or is being dropped from it, since the next
    /// Start may hand it out again. Clearing the references lets the owner and routine be collected
    /// while the slot is pooled.
    /// </summary>
    private void Recycle(Sequence s)
    {
        s.Owner = null!;
        s.Routine = null!;
        s.Current = null;
        s.Generation++;
        _pool.Push(s);
    }
}
