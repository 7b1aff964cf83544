using System.Globalization;
using Spadework.Ads.Client;
using Spadework.Ads;
using Spadework.Engine.Diagnostics;
using Spadework.Services.Clients;
using Spadework.Ui;

namespace Spadework.Services;

/// <summary>
/// The start-up chain of the hosted services, run once: dependency check (and fix) → analytics, defaults
/// and message handlers → fetch → apply. Task continuations come back through the main-thread dispatcher.
/// </summary>
public sealed partial class FirebaseManager
{
    /// <summary>
    /// Not readonly: Awake overwrites it with the running app's version. It is both the remote
    /// default and the number DisplayData compares with, so when the default is what gets read, the
    /// two are equal and no prompt appears.
    /// </summary>
    private double APP_VERSION_VALUE = 0;
    private readonly string APP_VERSION_NOTE_VALUE = "Updated version with bug fix";
    /// <summary>
    /// Zero leaves the ads off until a non-zero status is read; the promotion status default below
    /// works the same way.
    /// </summary>
    private readonly long ADS_STATUS_VALUE = 0;
    private readonly long VELMORAGAMES_SATUS_VALUE = 0;
    private readonly long VELMORAGAMES_VERSION_VALUE = 0;
    private readonly string APP_VERSION_KEY = "android_version";
    private readonly string APP_VERSION_NOTE_KEY = "android_note";
    private readonly string ADS_STATUS_KEY = "ads_status";
    private readonly string VELMORAGAMES_SATUS_KEY = "velmoragames_status";
    private readonly string VELMORAGAMES_VERSION_KEY = "velmoragames_version";
    private readonly string ADMOB_BANNER_KEY = "android_admob_banner";
    private readonly string ADMOB_BANNER_VALUE = TestAdUnits.Banner;
    private readonly string ADMOB_INTERSTITIAL_KEY = "android_admob_interstitial";
    private readonly string ADMOB_INTERSTITIAL_VALUE = TestAdUnits.Interstitial;
    private readonly string ADMOB_APP_ID_KEY = "android_admob_app";
    private readonly string ADMOB_APP_ID_VALUE = string.Empty;
    private readonly string FORCE_UPDATE_STATUS_KEY = "force_update_status";
    /// <summary>
    /// Zero selects the normal, dismissible prompt when a newer version is read without a served
    /// force status.
    /// </summary>
    private readonly long FORCE_UPDATE_STATUS_VALUE = 0;
    private DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>The platform clients, set by the scene from the host's choice.</summary>
    public ServiceClients? clients;

    /// <summary>
    /// Start-up code goes through this property to fail with a clear message when the scene set no
    /// clients; OnDestroy reads the field instead, since teardown must cope with null.
    /// </summary>
    private ServiceClients Clients => clients ?? throw new InvalidOperationException("FirebaseManager has no service clients: the scene sets them.");

    /// <summary>
    /// True once the start-up chain has run to one of its ends (applied, cancelled, failed). Its steps come back on
    /// whichever frame their thread-pool work ends, so a run that must log the same lines at any load waits for it.
    /// </summary>
    public bool StartupChainEnded { get; private set; }

    /// <summary>A version string read as a decimal number: "1.5" is 1.5 and "1.10" is 1.1 on every machine; anything else is 0.</summary>
    internal static double ReadAppVersion(string? version) =>
        double.TryParse(version, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) ? value : 0d;

    private void BindPromoCanvas(int drawingOrder)
    {
        promoUICanvas.WorldCamera = Engine.MainCamera;
        promoUICanvas.SortOrder = drawingOrder;
    }

    /// <summary>
    /// Paired with OnDisable, so a disabled component gets no scene events and enabling it again
    /// does not subscribe twice.
    /// </summary>
    protected override void OnEnable() => Engine.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Engine.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(string sceneName)
    {
        Debug.Log("Scene Changed => " + sceneName);
        BindPromoCanvas(DrawingOrder.PromoLayerInScene);
    }

    protected override void Start() => FirebaseDepedencyCheck();

    private void FirebaseDepedencyCheck()
    {
        dependencyStatus = Clients.Dependencies.CheckNow();
        if (dependencyStatus == DependencyStatus.Available)
        {
            InitializeFirebase();
            return;
        }
        // Continues on success, fault or cancellation alike, because AfterDependencyFix checks the
        // status afresh instead of trusting the task.
        Started(() => Clients.Dependencies.FixAsync()).ContinueWith(fix =>
        {
            // Reading Exception marks a fault as observed, so it is not raised later as an
            // unobserved task exception.
            _ = fix.Exception;
            OnMainThread(AfterDependencyFix);
        }, TaskScheduler.Default);
    }

    /// <summary>Whatever became of the fix, the status decides; there is no second attempt.</summary>
    private void AfterDependencyFix()
    {
        dependencyStatus = Clients.Dependencies.CheckNow();
        if (dependencyStatus == DependencyStatus.Available)
        {
            InitializeFirebase();
            return;
        }
        Debug.LogError("Could not resolve all hosted service dependencies: " + dependencyStatus);
        StartupChainEnded = true;
    }

    /// <summary>
    /// Reached only once the dependencies are available. Nothing here waits for the defaults task:
    /// the handlers are subscribed and the fetch is started straight after it.
    /// </summary>
    private void InitializeFirebase()
    {
        Debug.Log("Enabling data collection.");
        Clients.Analytics.SetAnalyticsCollectionEnabled(true);

        // Each value is boxed with its field's type, double, long or string, matching the
        // DoubleValue, LongValue or StringValue that DisplayData reads for that key.
        var defaults = new Dictionary<string, object>
        {
            [APP_VERSION_KEY] = APP_VERSION_VALUE,
            [APP_VERSION_NOTE_KEY] = APP_VERSION_NOTE_VALUE,
            [ADS_STATUS_KEY] = ADS_STATUS_VALUE,
            [VELMORAGAMES_SATUS_KEY] = VELMORAGAMES_SATUS_VALUE,
            [VELMORAGAMES_VERSION_KEY] = VELMORAGAMES_VERSION_VALUE,
            [FORCE_UPDATE_STATUS_KEY] = FORCE_UPDATE_STATUS_VALUE,
            [ADMOB_BANNER_KEY] = ADMOB_BANNER_VALUE,
            [ADMOB_INTERSTITIAL_KEY] = ADMOB_INTERSTITIAL_VALUE,
            [ADMOB_APP_ID_KEY] = ADMOB_APP_ID_VALUE,
        };
        // Taken here because the continuation below runs off the main thread and should not reach
        // back into the component.
        var log = Debug;
        // OnlyOnFaulted guarantees that Exception is not null inside the continuation.
        Started(() => Clients.RemoteConfig.SetDefaultsAsync(defaults)).ContinueWith(
            set => log.LogError("Remote config: the defaults were refused: " + set.Exception!.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        Debug.Log("RemoteConfig configured and ready!");

        SubscribeMessageHandlers();
        FetchData();
    }

    public void FetchData()
    {
        Debug.Log("Fetching data...");
        // A zero expiration: the values always come from the service, never from an earlier fetch.
        Started(() => Clients.RemoteConfig.FetchAsync(TimeSpan.Zero)).ContinueWith(
            fetch => OnMainThread(() => FetchComplete(fetch)), TaskScheduler.Default);
    }

    /// <summary>
    /// Runs on the main thread. The client's Info, not the task, picks the branch, and only Success
    /// activates anything. The other cases keep the completed task, so a fetch that ended normally
    /// but reports Failure still reaches DisplayData, with whatever values the client already
    /// holds.
    /// </summary>
    private void FetchComplete(Task fetchTask)
    {
        var info = Clients.RemoteConfig.Info;
        Task activation = Task.CompletedTask;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Debug.Log("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Debug.Log("Fetch throttled until " + info.ThrottledEndTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                Debug.Log("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                activation = Started(() => Clients.RemoteConfig.ActivateAsync());
                break;
        }

        // Reads must see the activated values, so the rest waits for the activation.
        if (activation.IsCompleted) AfterActivation(activation, fetchTask);
        else activation.ContinueWith(done => OnMainThread(() => AfterActivation(done, fetchTask)), TaskScheduler.Default);
    }

    private void AfterActivation(Task activation, Task fetchTask)
    {
        try
        {
            ApplyFetched(activation, fetchTask);
        }
        finally
        {
            StartupChainEnded = true;
        }
    }

    private void ApplyFetched(Task activation, Task fetchTask)
    {
        if (activation.IsFaulted) Debug.LogError("Remote config: activating the fetched values failed: " + activation.Exception!.GetBaseException().Message);

        if (fetchTask.IsCanceled)
        {
            Debug.Log("Fetch canceled.");
            return;
        }
        if (fetchTask.IsFaulted)
        {
            _ = fetchTask.Exception;
            Debug.Log("Fetch encountered an error.");
            return;
        }
        Debug.Log("Fetch completed successfully!");
        DisplayData();
    }

    /// <summary>Applies the configuration: the update prompt, then the promotion, then the ads, in that order.</summary>
    public void DisplayData()
    {
        var config = Clients.RemoteConfig;
        double remoteVersion = config.GetValue(APP_VERSION_KEY).DoubleValue;
        string note = config.GetValue(APP_VERSION_NOTE_KEY).StringValue;
        long forceUpdate = config.GetValue(FORCE_UPDATE_STATUS_KEY).LongValue;
        // Strictly less: app 1.5 against remote 1.6 prompts, 1.5 against 1.5 does not. An
        // unreadable app version counts as 0, so any positive remote version prompts.
        if (APP_VERSION_VALUE < remoteVersion) ShowUpdatePrompt(forceUpdate, note);

        long adsStatus = config.GetValue(ADS_STATUS_KEY).LongValue;
        long promotionStatus = config.GetValue(VELMORAGAMES_SATUS_KEY).LongValue;
        long catalogueVersion = config.GetValue(VELMORAGAMES_VERSION_KEY).LongValue;

        // Any non-zero status switches the promotion on, not just 1.
        if (promotionStatus != 0)
        {
            Debug.Log("Ambrel status = TRUE");
            CheckCatalogue(catalogueVersion);
        }
        else
        {
            Debug.Log("Ambrel status = FALSE");
        }

        // Returning here skips only the ads, because they are the last step.
        if (adsStatus == 0)
        {
            Debug.Log("Ad show status = FALSE");
            return;
        }
        string appId = config.GetValue(ADMOB_APP_ID_KEY).StringValue;
        string bannerId = config.GetValue(ADMOB_BANNER_KEY).StringValue;
        string interstitialId = config.GetValue(ADMOB_INTERSTITIAL_KEY).StringValue;
        // The identifiers are served text: escaped for the log line, passed on as they are.
        Debug.Log("Ad show status = TRUEAPP=>" + LogText.Printable(appId) + "BANNER=>" + LogText.Printable(bannerId)
            + "INTERSTITIAL=>" + LogText.Printable(interstitialId));

        var ads = AdManager.instance;
        if (ads == null)
        {
            Debug.LogError("No AdManager in the scene to start the ads");
            return;
        }
        ads.InitializeAdMob(appId, bannerId, interstitialId);
    }

    /// <summary>A failing catalogue check (say, an unreadable cache file) must not keep the ads from starting.</summary>
    private void CheckCatalogue(long catalogueVersion)
    {
        // Covers only what is thrown before the call returns; the error is logged and DisplayData
        // carries on.
        try
        {
            InitializeAmbrelGames(catalogueVersion);
        }
        catch (Exception e)
        {
            Debug.LogError("The promotion catalogue check failed: " + e.Message);
        }
    }

    /// <summary>Runs the work on the frame loop at the start of the next frame, unless the component is gone by then.</summary>
    private void OnMainThread(Action work)
    {
        var engine = Engine;
        engine.Dispatcher.Post(() =>
        {
            // Tested when the work runs, not when it is posted, since the object can be destroyed
            // in between.
            if (GameObject.IsAlive) work();
        });
    }

    /// <summary>The client's task; a client that throws instead of returning one gives a faulted task.</summary>
    private static Task Started(Func<Task> start)
    {
        try
        {
            // A null task becomes a faulted one, so callers can attach a continuation without a
            // null check.
            return start() ?? Task.FromException(new InvalidOperationException("The client returned no task."));
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}
