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
/// A running tween, returned by <see cref="TweenRunner"/>. Configure it right after creation;
/// it starts advancing on the next frame.
/// </summary>
public sealed class Tween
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
    internal Ease EaseKind = Ease.OutQuad;
    internal bool Superseded;
    internal bool Alive;

    public bool IsRunning => Alive;

    public Tween SetEase(Ease ease)
    {
        EaseKind = ease;
        return this;
    }

    /// <summary>Number of plays; -1 repeats without end, each repetition starting again from the start value.</summary>
    public Tween SetLoops(int loops)
    {
        LoopsLeft = loops < 0 ? -1 : Math.Max(1, loops);
        return this;
    }

    /// <summary>Called once when the tween reaches its end; not called when it is killed or its object destroyed.</summary>
    public Tween OnComplete(Action callback)
    {
        Completed += callback;
        return this;
    }

    public void Kill() => Alive = false;
}
