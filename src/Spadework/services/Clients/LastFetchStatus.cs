namespace Spadework.Services.Clients;

/// <summary>How the last fetch of the remote configuration ended.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,

    /// <summary>A fetch is running, or none has finished yet.</summary>
    Pending,
}
