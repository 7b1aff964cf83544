namespace Spadework.Services.Clients;

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No reason: the last fetch did not fail.</summary>
    Invalid,

    /// <summary>The service asked us to wait; see <see cref="ConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled,

    /// <summary>No answer, an error answer, or no address to ask.</summary>
    Error,
}
