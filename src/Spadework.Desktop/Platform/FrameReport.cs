namespace Spadework.Desktop.Platform;

/// <summary>One iteration of the frame loop, for probes that measure the window.</summary>
public readonly record struct FrameReport(double Time, bool Drew, double DrawSeconds, FrameSignals Signals);

/// <summary>Watches the frame loop (a benchmark probe); may ask it to stop.</summary>
public interface IFrameObserver
{
    void AfterIteration(in FrameReport report);

    bool StopRequested { get; }

    /// <summary>
    /// Seconds after which the watcher wants the loop to come round again though nothing happens (null: never,
    /// it only reacts to what the game does). By default it is looked at as often as an unsettled loop polls.
    /// </summary>
    double? LookAgainWithin(double now) => FramePacer.IdlePeriod;
}
