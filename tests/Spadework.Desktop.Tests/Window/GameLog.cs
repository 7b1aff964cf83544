namespace Spadework.Desktop.Tests.Window;

/// <summary>The game's log (its standard error), read line by line as it grows, with a reading position.</summary>
internal sealed class GameLog
{
    private readonly GameProcess _game;

    public GameLog(GameProcess game) => _game = game;

    /// <summary>Lines read so far; a search from a mark looks only at lines after it.</summary>
    public int Mark => Lines().Length;

    public string[] Lines() => _game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The index of the first line from <paramref name="from"/> on that starts with <paramref name="text"/>, or -1.</summary>
    public int Find(string text, int from = 0)
    {
        var lines = Lines();
        for (int i = Math.Max(0, from); i < lines.Length; i++)
            if (lines[i].StartsWith(text, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int Count(string text, int from = 0) => Lines().Skip(Math.Max(0, from)).Count(l => l.StartsWith(text, StringComparison.Ordinal));

    /// <summary>Waits for a line starting with <paramref name="text"/> after the mark; its index, or -1 when none came in time.</summary>
    public int WaitFor(string text, int from, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            int found = Find(text, from);
            if (found >= 0) return found;
            if (DateTime.UtcNow > deadline || _game.HasExited) return Find(text, from);
            Thread.Sleep(50);
        }
    }

    /// <summary>The last lines, for a failure message.</summary>
    public string Tail(int count = 40) => string.Join('\n', Lines().TakeLast(count));
}
