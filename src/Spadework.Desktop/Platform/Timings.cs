using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Spadework.Desktop.Platform;

/// <summary>
/// With <c>SPADEWORK_TIMINGS=1</c> the program writes one stderr line as each stage of its start-up ends, and
/// on the way out the draw times of the frames in which cards moved, for launchers that measure the published
/// build from outside (bench/run.sh). Lines read "timing NAME VALUE"; a stage's value is the CLOCK_MONOTONIC
/// time in nanoseconds, the clock a launcher reads too, so it can subtract the moment it started the process.
/// </summary>
public sealed class Timings : IFrameObserver
{
    public const string Variable = "SPADEWORK_TIMINGS";

    private const int MaxFrames = 1 << 16;

    // Grown as frames come: most runs record a few hundred.
    private double[] _movingFrameMs = new double[1024];
    private int _movingFrames;
    private int _reported;
    private volatile bool _stopRequested;
    private readonly PosixSignalRegistration _terminate;

    private Timings()
    {
        // A launcher stops the measured game with SIGTERM: the frame loop ends as if the window was closed,
        // and the way out writes the frame times.
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            _stopRequested = true;
        });
    }

    /// <summary>The recorder when the variable asks for one, else null.</summary>
    public static Timings? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) == "1" ? new Timings() : null;

    public bool StopRequested => _stopRequested;

    /// <summary>It only records frames; its stop comes with a signal, which wakes the loop itself.</summary>
    public double? LookAgainWithin(double now) => null;

    /// <summary>Writes the end of a start-up stage.</summary>
    public static void Mark(Timings? timings, string stage)
    {
        if (timings == null) return;
        long ns = (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing {stage} {ns}"));
    }

    public void AfterIteration(in FrameReport report)
    {
        if (!report.Drew || !report.Signals.SomethingMoves || _movingFrames >= MaxFrames) return;
        if (_movingFrames == _movingFrameMs.Length) Array.Resize(ref _movingFrameMs, _movingFrameMs.Length * 2);
        _movingFrameMs[_movingFrames++] = report.DrawSeconds * 1000.0;
    }

    /// <summary>Writes the moving frames' count and their median, 99th percentile and longest draw time, once.</summary>
    public void Report()
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1) return;
        _terminate.Dispose();
        int n = _movingFrames;
        var sorted = _movingFrameMs.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        var o = Console.Error;
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing moving_frames {n}"));
        if (n == 0) return;
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing frame_p50_ms {Percentile(sorted, 0.5):0.###}"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing frame_p99_ms {Percentile(sorted, 0.99):0.###}"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing frame_max_ms {sorted[^1]:0.###}"));
        o.Flush();
    }

    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}
