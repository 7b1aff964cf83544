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
    private readonly List<Func<TimeSpan, bool>> _files = new();

    /// <summary>Runs <paramref name="commit"/> at the end of this frame (a file enlists once per frame).</summary>
    public void Enlist(Action commit)
    {
        ArgumentNullException.ThrowIfNull(commit);
        lock (_gate) _waiting.Add(commit);
    }

    /// <summary>Remembers a file that wrote through this batch (once, at its first change), for <see cref="Flush"/>.</summary>
    internal void Track(Func<TimeSpan, bool> flush)
    {
        lock (_gate) _files.Add(flush);
    }

    public bool HasWaiting
    {
        get { lock (_gate) return _waiting.Count > 0; }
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
    /// through this batch has all its changes on disk; false when some stayed unwritten (each failure logs its own line).
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        Commit();
        Func<TimeSpan, bool>[] files;
        lock (_gate) files = _files.ToArray();
        bool all = true;
        foreach (var flush in files) all &= flush(timeout);
        return all;
    }
}
