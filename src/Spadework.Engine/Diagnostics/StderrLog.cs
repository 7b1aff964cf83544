namespace Spadework.Engine.Diagnostics;

/// <summary>Writes every line to standard error; the default sink.</summary>
public sealed class StderrLog : IDebugLog
{
    private readonly object _gate = new();

    public void Log(string message)
    {
        lock (_gate) Console.Error.WriteLine(message);
    }

    public void LogError(string message)
    {
        lock (_gate) Console.Error.WriteLine("ERROR: " + message);
    }
}
