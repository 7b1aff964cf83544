namespace Spadework.Desktop.Platform;

/// <summary>What changed since the last presented frame, as the frame loop sees it.</summary>
public readonly record struct FrameSignals(
    bool VisualChanged,
    bool WindowNeedsRedraw,
    bool HadInput,
    bool SomethingMoves,
    bool OnlyValueTweens);

/// <summary>
/// Decides when the window is drawn and how long the loop sleeps. Nothing changed: no frame, only a short
/// sleep between input polls. Something moves or the user acts: full rate. Only value tweens run (a
/// pulsing colour): a capped rate, which is all a fade needs.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frame period while something moves.</summary>
    public const double FullRatePeriod = 1.0 / 60.0;

    /// <summary>Frame period while only colours and other values are tweened.</summary>
    public const double PulsePeriod = 1.0 / 13.0;

    /// <summary>Sleep between input polls while nothing needs drawing.</summary>
    public const double IdlePeriod = 0.015;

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
}
