using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Hosting;

/// <summary>
/// What a run does on its way out, in order, whichever way it ends (the window closed, Quit, a signal, a tool's
/// host disposed): every part that keeps something adds its step here (the window's state, the stored files'
/// queued writes, a game in progress). Each step runs once; one that fails is logged and the next still runs.
/// </summary>
public sealed class ExitSteps
{
    private readonly IDebugLog _log;
    private readonly List<(string Name, Action Step)> _steps = new();
    private readonly List<(string Name, Action Step)> _last = new();
    private int _ran;

    public ExitSteps(IDebugLog log) => _log = log;

    /// <summary>The steps' names in the order they run.</summary>
    public IReadOnlyList<string> Names
    {
        get { lock (_steps) return _steps.Concat(_last).Select(s => s.Name).ToArray(); }
    }

    /// <summary>Adds a step at the end, or just before the step named <paramref name="before"/> when there is one.</summary>
    public void Add(string name, Action step, string? before = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(step);
        lock (_steps)
        {
            int at = before == null ? -1 : _steps.FindIndex(s => s.Name == before);
            if (at < 0) _steps.Add((name, step));
            else _steps.Insert(at, (name, step));
        }
    }

    /// <summary>
    /// Adds a step that runs after every other, whatever they did, however many are added later (the sweep over
    /// the stored files that makes sure none is left with a write queued).
    /// </summary>
    public void AddLast(string name, Action step)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(step);
        lock (_steps) _last.Add((name, step));
    }

    /// <summary>Runs every step in order, then the last ones; a second call does nothing.</summary>
    public void Run()
    {
        if (Interlocked.Exchange(ref _ran, 1) != 0) return;
        (string Name, Action Step)[] steps, last;
        lock (_steps)
        {
            steps = _steps.ToArray();
            last = _last.ToArray();
        }
        try
        {
            foreach (var (name, step) in steps) RunStep(name, step);
        }
        finally
        {
            foreach (var (name, step) in last) RunStep(name, step);
        }
    }

    private void RunStep(string name, Action step)
    {
        try
        {
            step();
        }
#pragma warning disable CA1031 // one step's failure must not keep the later ones (the other files) from being saved
        catch (Exception e)
#pragma warning restore CA1031
        {
            _log.LogError($"On exit, {name} failed: {LogText.Printable(e.Message)}");
        }
    }
}
