namespace Spadework.Engine.Storage;

/// <summary>
/// Holds the stored files' writes until the end of the frame: every change a frame makes to one file (a game's
/// end counts the game, the win and the history at once) becomes one write of that file. The engine commits
/// it as the last step of every frame; a host that ends commits it once more. A commit only hands the changes
/// to each file's worker, which takes the lock and replaces the file: the frame never waits for the disk, and a
/// file's <see cref="DataFile{T}.Flush"/> waits for what its worker still has.
/// </summary>
public sealed class WriteBatch
{
    private readonly object _gate = new();
    private readonly List<Action> _waiting = new();
    private readonly List<IBatchedFile> _files = new();
    private volatile bool _runEnding;

    /// <summary>Runs <paramref name="commit"/> at the end of this frame (a file enlists once per frame).</summary>
    public void Enlist(Action commit)
    {
        ArgumentNullException.ThrowIfNull(commit);
        lock (_gate) _waiting.Add(commit);
    }

    /// <summary>Remembers a file that wrote through this batch (once, at its first change), for <see cref="Flush"/>.</summary>
    internal void Track(IBatchedFile file)
    {
        lock (_gate) _files.Add(file);
    }

    public bool HasWaiting
    {
        get { lock (_gate) return _waiting.Count > 0; }
    }

    /// <summary>Whether the run is ending (<see cref="MarkRunEnding"/>): no write that fails now is tried again later.</summary>
    public bool RunEnding => _runEnding;

    /// <summary>
    /// Says the run is ending: from now on a file whose flush gives up says its change is lost (once), rather
    /// than that it is saved with the next one, and a second flush of it waits no more.
    /// </summary>
    public void MarkRunEnding() => _runEnding = true;

    /// <summary>What stayed unsaved in the files that wrote through this batch, one entry per file, with why; empty when everything is on disk.</summary>
    public IReadOnlyList<string> Unsaved
    {
        get
        {
            IBatchedFile[] files;
            lock (_gate) files = _files.ToArray();
            return files.Select(f => f.Unsaved).OfType<string>().ToArray();
        }
    }

    /// <summary>Starts every enlisted write, in the order enlisted.</summary>
    public void Commit()
    {
        Action[] commits;
        lock (_gate)
        {
            if (_waiting.Count == 0) return;
            commits = _waiting.ToArray();
            _waiting.Clear();
        }
        foreach (var commit in commits) commit();
    }

    /// <summary>
    /// Starts what is waiting and waits, up to <paramref name="timeout"/> per file, until every file that wrote
    /// through this batch has all its changes on disk; false when some stayed unwritten (each failure logs its own
    /// line). Every file is flushed, whatever another one's flush did.
    /// </summary>
    /// <exception cref="AggregateException">A file's flush failed unexpectedly (the others were flushed all the same).</exception>
    public bool Flush(TimeSpan timeout)
    {
        List<Exception>? failures = null;
        bool all = true;
        try
        {
            Commit();
        }
        finally
        {
            IBatchedFile[] files;
            lock (_gate) files = _files.ToArray();
            foreach (var file in files)
            {
                try
                {
                    all &= file.Flush(timeout);
                }
#pragma warning disable CA1031 // passed on below, once every other file had its flush
                catch (Exception e)
#pragma warning restore CA1031
                {
                    all = false;
                    (failures ??= new()).Add(e);
                }
            }
        }
        if (failures != null) throw new AggregateException(failures);
        return all;
    }
}

/// <summary>A file that writes through a <see cref="WriteBatch"/>, as the batch sees it.</summary>
internal interface IBatchedFile
{
    /// <summary>Writes what is queued, waiting up to <paramref name="timeout"/>; false when some stayed unwritten.</summary>
    bool Flush(TimeSpan timeout);

    /// <summary>What is not saved and why; null when every change is on disk.</summary>
    string? Unsaved { get; }
}
