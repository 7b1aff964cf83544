using System.Numerics;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Tweening;

public enum TweenKind
{
    LocalMove,
    WorldMove,
    Value,
}

/// <summary>
/// A handle on a running tween, returned by <see cref="TweenRunner"/>; never null. Configure it right after
/// creation; it starts advancing on the next frame. The runner reuses a finished tween's slot, and a handle
/// kept past its tween's end does nothing to the slot's next tween (like a finished sequence's handle).
/// </summary>
public readonly struct Tween
{
    private readonly TweenSlot? _slot;
    private readonly int _generation;

    internal Tween(TweenSlot slot)
    {
        _slot = slot;
        _generation = slot.Generation;
    }

    /// <summary>The slot while it still holds this handle's tween (finished or not), else null.</summary>
    private TweenSlot? Own => _slot != null && _slot.Generation == _generation ? _slot : null;

    public bool IsRunning => Own is { Alive: true };

    public Tween SetEase(Ease ease)
    {
        if (Own is { } slot) slot.EaseKind = ease;
        return this;
    }

    /// <summary>Number of plays; -1 repeats without end, each repetition starting again from the start value.</summary>
    public Tween SetLoops(int loops)
    {
        if (Own is { } slot) slot.LoopsLeft = loops < 0 ? -1 : Math.Max(1, loops);
        return this;
    }

    /// <summary>Called once when the tween reaches its end; not called when it is killed or its object destroyed.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Own is { } slot) slot.Completed += callback;
        return this;
    }

    public void Kill()
    {
        if (Own is { } slot) slot.Alive = false;
    }
}

/// <summary>The state of one tween; the runner keeps finished ones and fills them again.</summary>
internal sealed class TweenSlot
{
    internal TweenKind Kind;
    internal GameObject Target = null!;
    internal Vector3 FromPosition;
    internal Vector3 ToPosition;
    internal float FromValue;
    internal float ToValue;
    internal Action<float>? OnUpdate;
    internal Action? Completed;
    internal float Duration;
    internal double Elapsed;
    internal long StartFrame;
    internal int LoopsLeft;
    internal Ease EaseKind;
    internal bool Superseded;
    internal bool Alive;

    /// <summary>The latest move of its object, which the runner lists by object.</summary>
    internal bool Latest;

    /// <summary>Raised each time the slot is emptied, so the handles of its earlier tweens let it be.</summary>
    internal int Generation;

    internal void Fill(GameObject target, TweenKind kind, float duration, long startFrame)
    {
        Kind = kind;
        Target = target;
        Duration = Math.Max(0f, duration);
        StartFrame = startFrame;
        LoopsLeft = 1;
        EaseKind = Ease.OutQuad;
        Elapsed = 0;
        Superseded = false;
        Latest = false;
        Alive = true;
    }

    internal void Empty()
    {
        Target = null!;
        OnUpdate = null;
        Completed = null;
        Alive = false;
        Latest = false;
        Generation++;
    }
}
