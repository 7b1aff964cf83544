namespace Spadework.Engine.Timing;

/// <summary>
/// What a timed sequence may yield. Yielding null waits one frame.
/// A wait of d seconds ends on the first later frame at which the time summed since the yield reaches d,
/// so it always lasts at least one frame (also for d = 0).
/// </summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Tests the condition once per frame, from the frame after the yield on.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static readonly object? OneFrame;
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}
