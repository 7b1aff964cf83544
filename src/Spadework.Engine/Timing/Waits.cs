namespace Spadework.Engine.Timing;

/// <summary>
/// What a timed sequence may yield. Yielding null waits one frame.
/// A wait of d seconds ends on the first later frame at which the time summed since the yield reaches d,
/// so it always lasts at least one frame (also for d = 0).
/// </summary>
public static class Wait
{
    /// <summary>
    /// A wait of <paramref name="seconds"/>. A wait holds nothing but its length, so the few lengths a game uses
    /// are made once (per thread) and handed out again: a yield allocates nothing.
    /// </summary>
    public static WaitSeconds Seconds(float seconds)
    {
        var cache = _made ??= new WaitSeconds[MadeKept];
        int bits = BitConverter.SingleToInt32Bits(seconds);
        for (int i = 0; i < cache.Length; i++)
        {
            var made = cache[i];
            if (made == null) return cache[i] = new WaitSeconds(seconds);
            if (BitConverter.SingleToInt32Bits(made.Seconds) == bits) return made;
        }
        // More lengths than kept: the oldest place goes to this one.
        var wait = new WaitSeconds(seconds);
        cache[_nextReplaced] = wait;
        _nextReplaced = (_nextReplaced + 1) % MadeKept;
        return wait;
    }

    private const int MadeKept = 16;

    [ThreadStatic] private static WaitSeconds?[]? _made;
    [ThreadStatic] private static int _nextReplaced;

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
