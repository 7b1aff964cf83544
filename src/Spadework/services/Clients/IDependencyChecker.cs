namespace Spadework.Services.Clients;

/// <summary>Checks, and where it can repairs, what the hosted-service clients need before they start.</summary>
public interface IDependencyChecker
{
    /// <summary>The status right now, without changing anything.</summary>
    DependencyStatus CheckNow();

    /// <summary>Repairs what can be repaired; check again afterwards to learn the outcome.</summary>
    Task FixAsync();

    /// <summary>Checks, repairs when needed, and returns the status after the repair.</summary>
    Task<DependencyStatus> CheckAndFixAsync();
}
