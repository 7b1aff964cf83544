namespace Spadework.Desktop.Platform;

/// <summary>What changed since the last presented frame, as the frame loop sees it.</summary>
public readonly record struct FrameSignals(
    bool VisualChanged,
    bool WindowNeedsRedraw,
    bool HadInput,
    bool SomethingMoves,
    bool OnlyValueTweens);

/// <summary>
/// Decides when the window is drawn and how long the loop sleeps. Something moves or the user acts: full rate.
/// Only value tweens run (a pulsing colour): a capped rate, which is all a fade needs. Something changed just
/// now: a short sleep and another look, since what one frame changed may move others in the next. An iteration
/// in which nothing at all happened: the loop rests until input, a wake-up or the next timed event.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frame period while something moves.</summary>
    public const double FullRatePeriod = 1.0 / 60.0;

    /// <summary>Frame period while only colours and other values are tweened.</summary>
    public const double PulsePeriod = 1.0 / 13.0;

    /// <summary>Sleep between input polls while nothing needs drawing but the game is not settled yet.</summary>
    public const double IdlePeriod = 0.015;

    /// <summary>Longest rest while a timed sequence waits on a condition, which only a frame can test.</summary>
    public const double ConditionLookPeriod = 0.25;

    private double _lastPresent = double.NegativeInfinity;

    public bool ShouldDraw(double now, in FrameSignals s)
    {
        if (s.WindowNeedsRedraw) return true;
        if (!s.VisualChanged) return false;
        if (s.HadInput || s.SomethingMoves || !s.OnlyValueTweens) return true;
        return now - _lastPresent >= PulsePeriod - 0.002;
    }

    public void Presented(double now) => _lastPresent = now;

    /// <summary>Seconds to sleep before the next iteration, which started at <paramref name="iterationStart"/>.</summary>
    public static double SleepAfter(double iterationStart, double now, bool drew, in FrameSignals s)
    {
        double period = drew || s.SomethingMoves ? FullRatePeriod : IdlePeriod;
        return Math.Max(0.001, iterationStart + period - now);
    }

    /// <summary>
    /// Nothing happened in this iteration (no input, no change, no frame, nothing moving or fading) and nothing
    /// is due at once: the game is settled, and the loop may rest.
    /// </summary>
    public static bool MayRest(bool drew, in FrameSignals s, double? nextTimedEvent) =>
        !drew && !s.VisualChanged && !s.WindowNeedsRedraw && !s.HadInput && !s.SomethingMoves && !s.OnlyValueTweens
        && nextTimedEvent is not <= 0;

    /// <summary>
    /// How long a settled loop rests at most, in seconds (null: until input or a wake-up): until the next timed
    /// event, looking now and then while a condition waits, and no longer than the watchers ask (<c>null</c> each
    /// where it has nothing to say).
    /// </summary>
    public static double? RestFor(double? nextTimedEvent, bool waitsOnCondition, params ReadOnlySpan<double?> limits)
    {
        double? rest = nextTimedEvent;
        if (waitsOnCondition) rest = Earlier(rest, ConditionLookPeriod);
        foreach (var limit in limits) rest = Earlier(rest, limit);
        return rest is double r ? Math.Max(0, r) : null;
    }

    private static double? Earlier(double? a, double? b) => a == null ? b : b == null ? a : Math.Min(a.Value, b.Value);
}
