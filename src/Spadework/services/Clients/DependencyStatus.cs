namespace Spadework.Services.Clients;

/// <summary>Whether the hosted-service clients can run; <see cref="Available"/> is the only good status.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}
