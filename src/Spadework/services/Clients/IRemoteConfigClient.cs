namespace Spadework.Services.Clients;

/// <summary>
/// Remote configuration: defaults, a fetch that stages the service's values, and an activation
/// that makes the staged values the ones read.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Replaces the defaults. Values are strings, numbers or bools.</summary>
    Task SetDefaultsAsync(IDictionary<string, object> defaults);

    /// <summary>
    /// Asks the service unless values fetched less than <paramref name="cacheExpiration"/> ago are
    /// at hand; zero always asks. An unreachable or unwilling service is reported in
    /// <see cref="Info"/> and the task still completes.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    ConfigInfo Info { get; }

    /// <summary>Makes the fetched values the read ones; false when nothing new was fetched.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The activated value, else the default, else <see cref="ConfigValue.Static"/>.</summary>
    ConfigValue GetValue(string key);
}
