using System.Numerics;
using System.Runtime.InteropServices;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;

namespace Spadework.Engine.Tweening;

/// <summary>
/// Advances tweens once per frame. A move started on an object supersedes the moves already running on it:
/// those stop writing the position (still completing on time), so the later move decides where the object rests.
/// Tweens of a destroyed object end without calling back. Finished tweens' slots are kept and filled again, so a
/// move costs no allocation once the runner has as many slots as tweens ever ran at once.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<TweenSlot> _active = new();
    private readonly List<TweenSlot> _added = new();
    private readonly Stack<TweenSlot> _free = new();

    // Each object's latest running move: every earlier move of the object is superseded already, so a new move
    // only has to supersede this one instead of looking through every tween.
    private readonly Dictionary<GameObject, TweenSlot> _latestMove = new();
    private readonly FrameClock _clock;
    private readonly IDebugLog _log;

    internal TweenRunner(FrameClock clock, IDebugLog log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>How many tween slots the runner has made so far (the most tweens that ever ran at once).</summary>
    internal int SlotsMade { get; private set; }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.Alive) n++;
            foreach (var t in _added) if (t.Alive) n++;
            return n;
        }
    }

    /// <summary>True while any move tween runs (the window redraws at full rate then).</summary>
    public bool AnyMoving
    {
        get
        {
            foreach (var t in _active) if (t.Alive && t.Kind != TweenKind.Value) return true;
            foreach (var t in _added) if (t.Alive && t.Kind != TweenKind.Value) return true;
            return false;
        }
    }

    /// <summary>Seconds until the earliest finite tween ends, or null when none runs (endless ones never end).</summary>
    public double? NextDue()
    {
        double? best = null;
        Consider(_active, ref best);
        Consider(_added, ref best);
        return best;
    }

    private static void Consider(List<TweenSlot> list, ref double? best)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.Alive || t.LoopsLeft == -1) continue;
            double due = Math.Max(0, t.Duration - t.Elapsed);
            if (best == null || due < best) best = due;
        }
    }

    public Tween MoveLocal(GameObject target, Vector3 to, float duration)
        => AddMove(target, TweenKind.LocalMove, target.LocalPosition, to, duration);

    public Tween MoveWorld(GameObject target, Vector3 to, float duration)
        => AddMove(target, TweenKind.WorldMove, target.WorldPosition, to, duration);

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, calling back on every update.</summary>
    public Tween Value(GameObject owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var t = Create(owner, TweenKind.Value, duration);
        t.FromValue = from;
        t.ToValue = to;
        t.OnUpdate = onUpdate;
        return new Tween(t);
    }

    /// <summary>Cancels every tween of the object, without completion callbacks. Returns how many were running.</summary>
    public int KillAll(GameObject target)
    {
        int n = 0;
        foreach (var t in _active) if (t.Alive && t.Target == target) { t.Alive = false; n++; }
        foreach (var t in _added) if (t.Alive && t.Target == target) { t.Alive = false; n++; }
        return n;
    }

    /// <summary>
    /// Sends the running moves of an object elsewhere: for each move whose destination <paramref name="redirect"/>
    /// maps to a new one, the move goes on from where the object is now to the new destination and still ends
    /// when it would have. Used when the layout under a moving object changes. Returns how many moves changed.
    /// </summary>
    public int Redirect(GameObject target, Func<TweenKind, Vector3, Vector3?> redirect)
    {
        int n = 0;
        foreach (var t in _active) if (RedirectOne(t, target, redirect)) n++;
        foreach (var t in _added) if (RedirectOne(t, target, redirect)) n++;
        return n;
    }

    private static bool RedirectOne(TweenSlot t, GameObject target, Func<TweenKind, Vector3, Vector3?> redirect)
    {
        if (!t.Alive || t.Superseded || t.Target != target || t.Kind == TweenKind.Value) return false;
        var to = redirect(t.Kind, t.ToPosition);
        if (to == null) return false;
        t.FromPosition = t.Kind == TweenKind.LocalMove ? target.LocalPosition : target.WorldPosition;
        t.ToPosition = to.Value;
        t.Duration = (float)Math.Max(0, t.Duration - t.Elapsed);
        t.Elapsed = 0;
        return true;
    }

    private Tween AddMove(GameObject target, TweenKind kind, Vector3 from, Vector3 to, float duration)
    {
        var tween = Create(target, kind, duration);
        tween.FromPosition = from;
        tween.ToPosition = to;
        ref var latest = ref CollectionsMarshal.GetValueRefOrAddDefault(_latestMove, target, out _);
        if (latest != null)
        {
            latest.Latest = false;
            if (latest.Alive) latest.Superseded = true;
        }
        tween.Latest = true;
        latest = tween;
        return new Tween(tween);
    }

    private TweenSlot Create(GameObject target, TweenKind kind, float duration)
    {
        if (!_free.TryPop(out var t))
        {
            t = new TweenSlot();
            SlotsMade++;
        }
        t.Fill(target, kind, duration, _clock.Frame);
        _added.Add(t);
        target.Scene.Engine.MarkVisualChange();
        return t;
    }

    internal void Tick()
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        float dt = _clock.DeltaTime;
        long frame = _clock.Frame;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive) continue;
            if (!t.Target.IsAlive) { t.Alive = false; continue; }
            if (t.StartFrame >= frame) continue;
            Step(t, dt);
        }
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.Alive) _active[write++] = t;
            else Recycle(t);
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    private void Recycle(TweenSlot t)
    {
        if (t.Latest) _latestMove.Remove(t.Target);
        t.Empty();
        _free.Push(t);
    }

    private void Step(TweenSlot t, float dt)
    {
        t.Elapsed += dt;
        bool reachedEnd = t.Duration <= 0 || t.Elapsed + 1e-6 >= t.Duration;
        if (reachedEnd && t.LoopsLeft == -1)
        {
            // Endless: wrap around and start again from the start value.
            t.Elapsed = t.Duration <= 0 ? 0 : t.Elapsed % t.Duration;
            Apply(t, (float)(t.Duration <= 0 ? 1 : t.Elapsed / t.Duration));
            return;
        }
        if (!reachedEnd)
        {
            Apply(t, (float)(t.Elapsed / t.Duration));
            return;
        }
        Apply(t, 1f);
        if (t.LoopsLeft > 1)
        {
            t.LoopsLeft--;
            t.Elapsed = 0;
            return;
        }
        t.Alive = false;
        if (t.Completed == null) return;
        try
        {
            t.Completed();
        }
        catch (Exception e)
        {
            _log.LogError($"Tween completion on \"{t.Target.Name}\" failed: {e}");
        }
    }

    private void Apply(TweenSlot t, float progress)
    {
        float k = Easing.Apply(t.EaseKind, progress);
        switch (t.Kind)
        {
            case TweenKind.Value:
                try
                {
                    t.OnUpdate?.Invoke(t.FromValue + (t.ToValue - t.FromValue) * k);
                }
                catch (Exception e)
                {
                    t.Alive = false;
                    _log.LogError($"Tween update on \"{t.Target.Name}\" failed: {e}");
                }
                break;
            case TweenKind.LocalMove when !t.Superseded:
                t.Target.LocalPosition = progress >= 1f ? t.ToPosition : Vector3.Lerp(t.FromPosition, t.ToPosition, k);
                break;
            case TweenKind.WorldMove when !t.Superseded:
                t.Target.WorldPosition = progress >= 1f ? t.ToPosition : Vector3.Lerp(t.FromPosition, t.ToPosition, k);
                break;
        }
    }
}
