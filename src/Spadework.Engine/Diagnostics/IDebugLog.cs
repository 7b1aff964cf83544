namespace Spadework.Engine.Diagnostics;

/// <summary>
/// The engine's debug log. Every implementation must accept lines from any thread.
/// </summary>
public interface IDebugLog
{
    void Log(string message);

    /// <summary>An error line; the game has no levels of its own beyond this one.</summary>
    void LogError(string message);

    /// <summary>Whether plain lines are kept at all: a line whose text is costly to make need not be made when they are not.</summary>
    bool Writes => true;
}
