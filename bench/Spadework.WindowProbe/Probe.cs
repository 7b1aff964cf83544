/*
 * Works as a state machine that the frame loop advances once per iteration through AfterIteration.
 * It rests at the menu, starts a game, confirms the bid, watches the turn indicator and then plays
 * cards, acting only through simulated pointer input. Enter begins each phase and resets the CPU,
 * allocation and clock baselines, so a phase's figures must be taken before the next Enter. Attach
 * has to run before the first iteration, because it supplies the engine and scene. Report prints
 * what was gathered, once the loop has ended.
 */
using System.Diagnostics;
using Spadework.Desktop.Platform;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;
using Spadework.Ui;

namespace Spadework.WindowProbe;

/// <summary>Drives the game through its phases from inside the frame loop and records the figures.</summary>
internal sealed class Probe : IFrameObserver
{
    /// <summary>
    /// All in seconds. PhaseTimeout guards only Dealing, Bidding and WaitingForTurn, the phases
    /// that wait for the game and not for the clock.
    /// </summary>
    private const double WarmUp = 3.0, IdleWindow = 10.0, PulseWindow = 10.0, PlayWindow = 30.0, PhaseTimeout = 60.0;

    /// <summary>
    /// Normally passed in this order. A timeout jumps straight to Done, and a bid panel that opens
    /// during WaitingForTurn leads back to Bidding.
    /// </summary>
    private enum Phase { Starting, MenuWarmUp, MenuIdle, Dealing, Bidding, WaitingForTurn, Pulse, Playing, Done }

    /// <summary>
    /// Room is reserved up front, so neither list has to grow during measured play before 16,384
    /// entries.
    /// </summary>
    private readonly List<double> _movingFrames = new(capacity: 16384);
    private readonly List<long> _movingFrameAllocations = new(capacity: 16384);
    private readonly Process _self = Process.GetCurrentProcess();
    private GameEngine _engine = null!;
    private MainScene _scene = null!;
    private Phase _phase = Phase.Starting;
    private double _phaseStart;
    private TimeSpan _cpuAtStart;
    private long _allocatedAtStart;
    private int _idleIterations, _idleIterationsWithAllocation, _idleFramesDrawn, _pulseFramesDrawn;

    /// <summary>
    /// NaN, or -1 for the byte count below, marks a figure whose phase was never finished.
    /// </summary>
    public double StartupMs { get; private set; } = double.NaN;
    public double MenuIdleCpuPercent { get; private set; } = double.NaN;
    public double PulseCpuPercent { get; private set; } = double.NaN;
    public long MenuIdleAllocatedBytes { get; private set; } = -1;
    public long MenuRssKb { get; private set; }
    public (int Width, int Height) WindowSize { get; private set; }
    /// <summary>
    /// Done alone is not enough, since a timeout also ends there. Timeouts come only before Pulse,
    /// so they leave PulseCpuPercent at NaN.
    /// </summary>
    public bool Completed => _phase == Phase.Done && !double.IsNaN(PulseCpuPercent);
    public string? Failure { get; private set; }

    public bool StopRequested => _phase == Phase.Done;

    /// <summary>
    /// The timed phases end by the clock: the loop is asked back only for their ends, so the idle figures are
    /// those of the loop as it rests. The other phases watch the game and look every idle poll.
    /// </summary>
    public double? LookAgainWithin(double now) => _phase switch
    {
        Phase.MenuWarmUp => Math.Max(0, _phaseStart + WarmUp - now),
        Phase.MenuIdle => Math.Max(0, _phaseStart + IdleWindow - now),
        Phase.Pulse => Math.Max(0, _phaseStart + PulseWindow - now),
        _ => FramePacer.IdlePeriod,
    };

    public void Attach(DesktopGame game, GameLoop loop)
    {
        _engine = game.Engine;
        _scene = game.Scene;
        // Counted from the start of the process, so loading the runtime is included. Both times
        // are local time.
        loop.FirstFramePresented += () => StartupMs = (DateTime.Now - _self.StartTime).TotalMilliseconds;
    }

    public void AfterIteration(in FrameReport report)
    {
        double t = report.Time;
        switch (_phase)
        {
            case Phase.Starting:
                if (report.Drew)
                {
                    // Read only after a frame was drawn, when the window is sure to exist.
                    WindowSize = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                    Enter(Phase.MenuWarmUp, t);
                }
                break;
            case Phase.MenuWarmUp:
                if (t - _phaseStart >= WarmUp) Enter(Phase.MenuIdle, t);
                break;
            case Phase.MenuIdle:
                _idleIterations++;
                if (report.Drew) _idleFramesDrawn++;
                long now = GC.GetAllocatedBytesForCurrentThread();
                // The thread's counter only grows, so any change since the last reading means this
                // iteration allocated. Enter sets the first reading.
                if (now != _lastAllocated) _idleIterationsWithAllocation++;
                _lastAllocated = now;
                if (t - _phaseStart < IdleWindow) break;
                // The figures are taken before the click and before Enter, which would overwrite
                // their baselines. The allocation total uses the reading from above, so reading
                // the memory file does not add to it.
                MenuIdleCpuPercent = CpuPercentSince(t);
                MenuIdleAllocatedBytes = now - _allocatedAtStart;
                MenuRssKb = ResidentKb();
                Click(_scene.MenuParts.Play);
                Enter(Phase.Dealing, t);
                break;
            case Phase.Dealing:
            case Phase.Bidding:
            case Phase.WaitingForTurn:
                // These frames count towards the frame times only; allocations per frame are
                // recorded in Playing alone.
                if (report.Drew && report.Signals.SomethingMoves) _movingFrames.Add(report.DrawSeconds * 1000.0);
                if (_scene.Bid.Panel.ActiveInHierarchy && _phase != Phase.Bidding)
                {
                    // Confirms whatever bid the panel offers. The phase test above keeps the
                    // button from being pressed again while the panel is still open.
                    Click(_scene.Bid.Confirm);
                    Enter(Phase.Bidding, t);
                }
                else if (_phase == Phase.Bidding && !_scene.Bid.Panel.ActiveInHierarchy)
                {
                    Enter(Phase.WaitingForTurn, t);
                }
                else if (_phase == Phase.WaitingForTurn && InFront.Now().UserMayPlay && !_engine.Tweens.AnyMoving)
                {
                    // Entered only when the user may play and no tween is moving, so the CPU
                    // figure covers a table at rest apart from its indicator.
                    Enter(Phase.Pulse, t);
                }
                else if (t - _phaseStart > PhaseTimeout)
                {
                    // Each of the three phases has its own 60 seconds, because Enter restarts the
                    // clock.
                    Fail($"stuck in {_phase}", t);
                }
                break;
            case Phase.Pulse:
                if (report.Drew) _pulseFramesDrawn++;
                if (t - _phaseStart < PulseWindow) break;
                // No card is tapped during this phase, so the game stays on the user's turn while
                // the CPU time is measured.
                PulseCpuPercent = CpuPercentSince(t);
                Enter(Phase.Playing, t);
                break;
            case Phase.Playing:
                // Play on: the user's first playable card whenever it is the user's turn, to see many moves.
                // Allocations are counted from the end of the last iteration's probe work: poll, step and draw.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                if (report.Drew && report.Signals.SomethingMoves)
                {
                    _movingFrames.Add(report.DrawSeconds * 1000.0);
                    _movingFrameAllocations.Add(allocated - _lastAllocated);
                }
                // At least half a second lies between taps, so a turn that still reads as open
                // just after a tap does not get another at once.
                if (InFront.Now().UserMayPlay && !_engine.Tweens.AnyMoving && t - _lastTap > 0.5)
                {
                    _lastTap = t;
                    TapPlayableCard();
                }
                // Ends with the play window or when the score panel opens, whichever comes first.
                if (t - _phaseStart >= PlayWindow || _scene.Score.Panel.ActiveInHierarchy) Enter(Phase.Done, t);
                // What the probe itself allocated here is not the next frame's.
                _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
                break;
        }
    }

    /// <summary>
    /// Allocation counter at the last reading. MenuIdle and Playing both take differences from it.
    /// </summary>
    private long _lastAllocated;
    /// <summary>
    /// Negative infinity lets the first tap pass the half-second test.
    /// </summary>
    private double _lastTap = double.NegativeInfinity;

    private void TapPlayableCard()
    {
        // The rightmost playable card lies on top of its neighbours: its centre is its own.
        var playable = Spadework.Game.UserCards.Playable();
        // With nothing playable the tap is skipped; the caller has already noted the time, so the
        // next try waits too.
        if (playable.Count == 0) return;
        var world = playable[^1].WorldPosition;
        // Cards are placed in world coordinates while the pointer works in screen coordinates, so
        // the point goes through the camera.
        var screen = _engine.MainCamera.WorldToScreen(new System.Numerics.Vector2(world.X, world.Y));
        _engine.Input.PointerDown(screen);
        _engine.Input.PointerUp(screen);
    }

    private void Enter(Phase phase, double t)
    {
        _phase = phase;
        _phaseStart = t;
        // Process caches its values, so without a refresh the processor time could be an old one.
        _self.Refresh();
        _cpuAtStart = _self.TotalProcessorTime;
        // Read last, so that what the refresh allocates is not charged to the new phase.
        _allocatedAtStart = _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Sets the reason and ends the run through Done, so the report is still printed with the
    /// figures reached so far.
    /// </summary>
    private void Fail(string why, double t)
    {
        Failure = why;
        Enter(Phase.Done, t);
    }

    /// <summary>
    /// Processor time of all threads over elapsed time: 0.5 s of CPU in 10 s gives 5 %, and several
    /// busy threads can exceed 100 %. Call it before Enter, with t later than the phase's start.
    /// </summary>
    private double CpuPercentSince(double t)
    {
        _self.Refresh();
        return (_self.TotalProcessorTime - _cpuAtStart).TotalSeconds / (t - _phaseStart) * 100.0;
    }

    /// <summary>Presses and releases at the element's centre, through the same input queue the mouse uses.</summary>
    private void Click(UiButton button)
    {
        var centre = button.GameObject.GetComponent<UiRect>()!.ScreenRect.Center;
        _engine.Input.PointerDown(centre);
        _engine.Input.PointerUp(centre);
    }

    /// <summary>
    /// Reads the kernel's status text, so it needs Linux. A line such as "VmRSS:  2048 kB" loses
    /// its six-character label and its unit, leaving 2048; -1 means there was no such line.
    /// </summary>
    internal static long ResidentKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return -1;
    }

    public void Report(TextWriter o)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        o.WriteLine(string.Create(inv, $"start-up to first frame     {StartupMs,8:F0} ms"));
        o.WriteLine(string.Create(inv, $"menu idle CPU ({IdleWindow:F0} s)        {MenuIdleCpuPercent,8:F2} % of one core, {_idleFramesDrawn} frames drawn, {_idleIterations} polls"));
        o.WriteLine(string.Create(inv, $"menu idle allocations       {MenuIdleAllocatedBytes,8} bytes in {_idleIterationsWithAllocation} of {_idleIterations} iterations"));
        o.WriteLine(string.Create(inv, $"menu resident memory        {MenuRssKb / 1024.0,8:F1} MB"));
        // Declared outside the blocks below because the script lines print them even when no
        // moving frame was recorded.
        double p50 = double.NaN, p99 = double.NaN;
        long allocationMedian = -1;
        double allocationMean = double.NaN;
        if (_movingFrames.Count > 0)
        {
            var sorted = _movingFrames.Order().ToArray();
            p50 = Percentile(sorted, 0.5);
            p99 = Percentile(sorted, 0.99);
            o.WriteLine(string.Create(inv, $"frames while cards move     {sorted.Length,8} frames at {WindowSize.Width}x{WindowSize.Height}: p50 {p50:F2} ms, p99 {p99:F2} ms, max {sorted[^1]:F2} ms"));
        }
        if (_movingFrameAllocations.Count > 0)
        {
            var sorted = _movingFrameAllocations.Order().ToArray();
            // With an even count this is the upper of the two middle values: index 2 of 4.
            allocationMedian = sorted[sorted.Length / 2];
            allocationMean = sorted.Average();
            int allocating = sorted.Count(b => b > 0);
            o.WriteLine(string.Create(inv, $"allocations per moving frame {allocationMedian,7} bytes median, {allocationMean:F0} bytes mean; {allocating} of {sorted.Length} frames allocated (play's own events included)"));
        }
        o.WriteLine(string.Create(inv, $"turn indicator pulse CPU    {PulseCpuPercent,8:F2} % of one core, {_pulseFramesDrawn} frames in {PulseWindow:F0} s"));
        if (Failure != null) o.WriteLine("probe failed: " + Failure);

        // The same figures, one per line, for scripts.
        Figure(o, "startup_ms", StartupMs);
        Figure(o, "menu_idle_cpu_percent", MenuIdleCpuPercent);
        Figure(o, "menu_idle_alloc_bytes", MenuIdleAllocatedBytes);
        Figure(o, "menu_idle_iterations", _idleIterations);
        Figure(o, "menu_rss_mb", MenuRssKb / 1024.0);
        Figure(o, "pulse_cpu_percent", PulseCpuPercent);
        Figure(o, "moving_frames", _movingFrames.Count);
        Figure(o, "frame_p50_ms", p50);
        Figure(o, "frame_p99_ms", p99);
        Figure(o, "moving_frame_alloc_median_bytes", allocationMedian);
        Figure(o, "moving_frame_alloc_mean_bytes", allocationMean);
        o.WriteLine($"figure window_size {WindowSize.Width}x{WindowSize.Height}");
    }

    /// <summary>
    /// Nearest rank, for an ascending array with at least one entry: of 10 samples, q 0.5 gives
    /// index 4 and q 0.99 index 9.
    /// </summary>
    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    /// <summary>
    /// Keeps at most three decimals and a decimal point in any locale: 12.3456 is printed as
    /// 12.346.
    /// </summary>
    internal static void Figure(TextWriter o, string name, double value) =>
        o.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"figure {name} {value:0.###}"));
}
