using System.Diagnostics;
using System.Globalization;
using Spadework.Desktop.Platform;
using Spadework.Engine.Hosting;
using Spadework.SceneSetup;

namespace Spadework.WindowProbe;

/// <summary>
/// Watches the real window for a while against the services the environment names (hostile ones, say): the
/// longest stretch between two iterations of the frame loop, the peak resident memory, and the icons shown.
/// Once the promotion panel is filled it is opened, so that its icons are drawn too. At the end it reads the
/// resident memory at rest, as it is and after a full garbage collection.
/// </summary>
internal sealed class IconsProbe : IFrameObserver
{
    private readonly double _seconds;
    private readonly Stopwatch _clock = new();
    private GameEngine _engine = null!;
    private MainScene _scene = null!;
    private double _last = double.NaN, _longest, _longestAt, _panelOpenedAt = double.NaN;
    private int _iterations;
    private long _restKb, _collectedKb, _managedKb;

    public IconsProbe(double seconds) => _seconds = seconds;

    public bool StopRequested => _clock.Elapsed.TotalSeconds >= _seconds;

    public void Attach(DesktopGame game, GameLoop loop)
    {
        _engine = game.Engine;
        _scene = game.Scene;
    }

    public void AfterIteration(in FrameReport report)
    {
        if (!_clock.IsRunning) _clock.Start();
        double now = _clock.Elapsed.TotalSeconds;
        // The first seconds build the window's caches: the figure is about what comes after.
        if (!double.IsNaN(_last) && now > 2 && now - _last > _longest)
        {
            _longest = now - _last;
            _longestAt = now;
        }
        _last = now;
        _iterations++;
        if (double.IsNaN(_panelOpenedAt) && _scene.Services.isGamePromoReady)
        {
            _scene.Services.ShowAmbrelGames();
            _panelOpenedAt = now;
        }
        if (StopRequested) ReadRest();
    }

    private void ReadRest()
    {
        _restKb = Probe.ResidentKb();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        _collectedKb = Probe.ResidentKb();
        _managedKb = GC.GetTotalMemory(forceFullCollection: false) / 1024;
    }

    public void Report(TextWriter o)
    {
        var inv = CultureInfo.InvariantCulture;
        int items = _scene.Services.gameContentParent.Children.Count;
        int withIcon = _scene.Services.gameContentParent.Children.Count(c => c.GetChild(0).GetComponent<Spadework.Engine.Ui.UiRawImage>()?.Texture != null);
        o.WriteLine(string.Create(inv, $"watched                      {_seconds,8:F0} s, {_iterations} iterations"));
        o.WriteLine(string.Create(inv, $"longest frame-loop stall     {_longest * 1000,8:F1} ms (at {_longestAt:F1} s)"));
        o.WriteLine(string.Create(inv, $"peak resident memory         {PeakKb() / 1024.0,8:F1} MB"));
        o.WriteLine(string.Create(inv, $"resident memory at rest      {_restKb / 1024.0,8:F1} MB ({_collectedKb / 1024.0:F1} MB after a full collection, managed heap {_managedKb / 1024.0:F1} MB)"));
        o.WriteLine(string.Create(inv, $"promotion panel              {(double.IsNaN(_panelOpenedAt) ? "never filled" : $"opened at {_panelOpenedAt:F1} s")}, {items} items, {withIcon} with an icon"));
        o.WriteLine(string.Create(inv, $"figure longest_stall_ms {_longest * 1000:F1}"));
        o.WriteLine(string.Create(inv, $"figure peak_rss_mb {PeakKb() / 1024.0:F1}"));
        o.WriteLine(string.Create(inv, $"figure rest_rss_mb {_restKb / 1024.0:F1}"));
        o.WriteLine(string.Create(inv, $"figure collected_rss_mb {_collectedKb / 1024.0:F1}"));
    }

    private static long PeakKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
    }
}
