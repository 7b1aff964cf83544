namespace Spadework.Promo;

/// <summary>How far an upload got.</summary>
public enum UploadResult
{
    Pending,
    Succeeded,
    Failed,
    DependenciesUnavailable,
}
