namespace Spadework.Services.Clients;

/// <summary>How a fake client ends the tasks it hands out.</summary>
public enum ScriptedOutcome
{
    Completed,
    Faulted,
    Canceled,
}
