using System.ComponentModel;
using System.Diagnostics;
using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Platform;

/// <summary>
/// Opens http and https addresses with the desktop's handler (xdg-open, open, or the Windows
/// shell). The address goes over as a single argument, never through a command line, and only
/// after the policy has accepted it. The handler runs on its own; nothing waits for it.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>The shortest time between two handlers started: a burst of clicks opens one page, not a browser per click.</summary>
    public static readonly TimeSpan MinimumInterval = TimeSpan.FromSeconds(1);

    private readonly IDebugLog _log;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly Func<long> _milliseconds;
    private readonly object _gate = new();
    private long? _lastStarted;

    public SystemUrlOpener(IDebugLog log)
        : this(log, StartDetached)
    {
    }

    /// <param name="start">Starts the process; replaced in tests so no browser opens.</param>
    /// <param name="milliseconds">A monotonic clock in milliseconds; replaced in tests.</param>
    internal SystemUrlOpener(IDebugLog log, Func<ProcessStartInfo, bool> start, Func<long>? milliseconds = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(start);
        _log = log;
        _start = start;
        _milliseconds = milliseconds ?? (() => Environment.TickCount64);
    }

    public bool Open(string url)
    {
        if (!UrlPolicy.TryGetOpenable(url, out var uri))
        {
            _log.Log(UrlPolicy.RefusalMessage(url));
            return false;
        }

        lock (_gate)
        {
            long now = _milliseconds();
            if (_lastStarted is long last && now - last < (long)MinimumInterval.TotalMilliseconds)
            {
                _log.Log($"Not opening {UrlPolicy.ForLog(url)}: a page was opened less than a second ago");
                return false;
            }
            _lastStarted = now;
        }

        try
        {
            if (_start(CreateStartInfo(uri.AbsoluteUri))) return true;
            _log.LogError($"Could not open {UrlPolicy.ForLog(url)}: no process was started");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            _log.LogError($"Could not open {UrlPolicy.ForLog(url)}: {e.Message}");
        }
        return false;
    }

    internal static ProcessStartInfo CreateStartInfo(string absoluteUrl)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(absoluteUrl) { UseShellExecute = true };

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(absoluteUrl);
        return info;
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
