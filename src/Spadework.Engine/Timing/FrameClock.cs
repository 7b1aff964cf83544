namespace Spadework.Engine.Timing;

/// <summary>Game time, advanced once per frame by the host (a real clock in the window, a manual one in tests).</summary>
public sealed class FrameClock
{
    /// <summary>Seconds since the engine started, summed from frame deltas.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds the current frame advanced the clock.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Number of the current frame; 0 before the first step.</summary>
    public long Frame { get; private set; }

    internal void Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        DeltaTime = dt;
        Time += dt;
        Frame++;
    }
}
