namespace Spadework.Services.Clients;

/// <summary>What the remote-configuration client knows about its last fetch. Times are UTC.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime)
{
    /// <summary>Before any fetch has finished.</summary>
    public static ConfigInfo Initial { get; } = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue);

    public static ConfigInfo Succeeded { get; } = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue);

    public static ConfigInfo Failed { get; } = new(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue);

    public static ConfigInfo ThrottledUntil(DateTime endUtc) => new(LastFetchStatus.Failure, FetchFailureReason.Throttled, endUtc);
}
