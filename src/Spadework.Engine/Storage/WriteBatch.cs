namespace Spadework.Engine.Storage;

/// <summary>
/// Holds the stored files' writes until the end of the frame: every change a frame makes to one file (a game's
/// end counts the game, the win and the history at once) becomes one write of that file. The engine commits
/// it as the last step of every frame; a host that ends commits it once more.
/// </summary>
public sealed class WriteBatch
{
    private readonly object _gate = new();
    private readonly List<Action> _waiting = new();

    /// <summary>Runs <paramref name="commit"/> at the end of this frame (a file enlists once per frame).</summary>
    public void Enlist(Action commit)
    {
        ArgumentNullException.ThrowIfNull(commit);
        lock (_gate) _waiting.Add(commit);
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
}
