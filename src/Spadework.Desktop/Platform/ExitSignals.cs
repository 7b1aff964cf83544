using System.Runtime.InteropServices;

namespace Spadework.Desktop.Platform;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing its window does: the run leaves its frame loop and
/// goes through its exit steps (the window's state, every queued write), then exits with code 0. A signal that
/// comes before the game is built is kept until it is.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private Action<string>? _onSignal;
    private string? _received;

    public ExitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, Handle));
    }

    /// <summary>The signal received, if any ("SIGTERM").</summary>
    public string? Received
    {
        get { lock (_gate) return _received; }
    }

    /// <summary>Calls <paramref name="onSignal"/> (from the signal's thread) at each signal; at once for one already received.</summary>
    public void Attach(Action<string> onSignal)
    {
        string? already;
        lock (_gate)
        {
            _onSignal = onSignal;
            already = _received;
        }
        if (already != null) onSignal(already);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }

    private void Handle(PosixSignalContext context)
    {
        // The process is not ended by the runtime: the game ends itself once its files are safe.
        context.Cancel = true;
        string name = context.Signal switch
        {
            PosixSignal.SIGTERM => "SIGTERM",
            PosixSignal.SIGINT => "SIGINT",
            PosixSignal.SIGHUP => "SIGHUP",
            _ => context.Signal.ToString(),
        };
        Action<string>? onSignal;
        lock (_gate)
        {
            _received ??= name;
            onSignal = _onSignal;
        }
        onSignal?.Invoke(name);
    }
}
