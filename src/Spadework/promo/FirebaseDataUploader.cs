using Spadework.Engine.Json;
using Spadework.Engine.Scene;
using Spadework.Engine.Threading;
using Spadework.Promo.Database;
using Spadework.Services.Clients;

namespace Spadework.Promo;

/// <summary>
/// The maintainers' tool: when its scene starts, writes <see cref="gamesToBeUploaded"/> as the whole content of
/// the catalogue database, replacing whatever the root held.
/// </summary>
public class FirebaseDataUploader : Component
{
    private DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    private string? rawJsonData = null;

    public VelmoraGames gamesToBeUploaded = new();

    /// <summary>Bound by the scene that holds the uploader.</summary>
    public IDependencyChecker dependencyChecker = null!;

    public IRealtimeDatabaseClient database = null!;

    /// <summary>The database address from the settings, used unless the service options carry one.</summary>
    public string? settingsDatabaseUrl;

    /// <summary>The database address of the hosted app's service options; when set it wins over the setting.</summary>
    public string? serviceOptionsDatabaseUrl;

    public UploadResult Result { get; private set; } = UploadResult.Pending;

    protected override void Start()
    {
        if (gamesToBeUploaded?.velmoragames == null)
        {
            // Written, it would wipe the published list: an empty catalogue says so with an empty list.
            Debug.LogError("The catalogue to upload has no games list (missing or null); nothing was written");
            Result = UploadResult.Failed;
            return;
        }
        rawJsonData = CatalogueJson.ToJson(gamesToBeUploaded);
        FirebaseRealtimeDatabase();
    }

    private void FirebaseRealtimeDatabase()
    {
        var dispatcher = Engine.Dispatcher;
        RunTask(dependencyChecker.CheckAndFixAsync).ContinueWith(task => dispatcher.Post(() =>
        {
            dependencyStatus = task.ResultOr(DependencyStatus.UnavailableOther);
            if (dependencyStatus == DependencyStatus.Available)
            {
                InitializeFirebase();
                return;
            }
            Debug.LogError("Could not resolve all hosted service dependencies: " + dependencyStatus);
            Result = UploadResult.DependenciesUnavailable;
        }), TaskScheduler.Default);
    }

    protected virtual void InitializeFirebase()
    {
        database.DatabaseUrl = settingsDatabaseUrl ?? "";
        if (!string.IsNullOrEmpty(serviceOptionsDatabaseUrl)) database.DatabaseUrl = serviceOptionsDatabaseUrl;
        UploadData();
    }

    protected void UploadData()
    {
        var dispatcher = Engine.Dispatcher;
        string json = rawJsonData ?? CatalogueJson.ToJson(gamesToBeUploaded);
        RunTask(() => database.SetRootRawJsonValueAsync(json)).ContinueWith(task => dispatcher.Post(() =>
        {
            if (task.IsFaulted)
            {
                Debug.Log("Error updating data");
                Result = UploadResult.Failed;
            }
            else if (task.IsCompletedSuccessfully)
            {
                Debug.Log("Success updating data");
                Result = UploadResult.Succeeded;
            }
            else
            {
                Result = UploadResult.Failed;
            }
        }), TaskScheduler.Default);
    }

    /// <summary>A client that throws instead of returning a task counts as a faulted task.</summary>
    private static Task<T> RunTask<T>(Func<Task<T>> start)
    {
        try
        {
            return start();
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    private static Task RunTask(Func<Task> start)
    {
        try
        {
            return start();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}
