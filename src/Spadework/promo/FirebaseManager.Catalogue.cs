using Spadework.Engine.Diagnostics;
using Spadework.Engine.Json;
using Spadework.Engine.Storage;
using Spadework.Engine.Threading;
using Spadework.Promo;
using Spadework.Promo.Database;

namespace Spadework.Services;

// The promotion catalogue: taken from the cache file when it is current, else read from the database and cached.
public sealed partial class FirebaseManager
{
    private const string CROSS_PROMO_DATA_FILE_NAME = "velmoragames.json";

    /// <summary>The catalogue's database and the icon loader, set by the scene from the host's choice.</summary>
    public PromoClients? promoClients;

    private DataFile<CatalogueCache>? cacheFile;

    /// <summary>The cache file, read and written under its lock; its own lines ("Cache file ... is unreadable") say what a damaged one did.</summary>
    private DataFile<CatalogueCache> CacheFile => cacheFile ??= new DataFile<CatalogueCache>(
        Engine.DataFolder.PathFor(CROSS_PROMO_DATA_FILE_NAME), new CatalogueCacheCodec(), Engine.Log, "the promotion cache",
        new DataFileOptions { MaxBytes = DataFolder.DefaultMaxReadBytes }, (_, _, _) => null);

    private PromoClients PromoServices => promoClients ?? throw new InvalidOperationException("FirebaseManager has no promotion clients: the scene sets them.");

    /// <summary>
    /// Fills the panel from the cache file when its version is at least <paramref name="serverVersion"/>,
    /// otherwise reads the database. Never throws: the ads step runs after it in the same chain.
    /// </summary>
    public void InitializeAmbrelGames(long serverVersion)
    {
        try
        {
            if (IsLocalFileExist(CROSS_PROMO_DATA_FILE_NAME))
            {
                var cached = TryLoadingJsonFromDisk(", loading from the server");
                if (cached != null)
                {
                    if (cached.adVersion >= serverVersion)
                    {
                        Debug.Log("Load from local");
                        var catalogue = TryLoadingJsonFromDisk(", loading from the server");
                        if (catalogue != null)
                        {
                            PrepareInGamePromoUI(catalogue);
                            return;
                        }
                    }
                    else
                    {
                        Debug.Log("Load from server, data version mismatch");
                    }
                }
            }
            else
            {
                Debug.Log("Load from server, local data not found");
            }
            FetchDataFromDatabase();
        }
        catch (Exception e)
        {
            Debug.LogError("The promotion catalogue could not be set up: " + e.Message);
        }
    }

    // Private rather than protected: the component is sealed, so nothing could override or call it from outside.
    private void FetchDataFromDatabase()
    {
        var dispatcher = Engine.Dispatcher;
        Task<DataSnapshot> read;
        try
        {
            read = PromoServices.Database.GetRootValueAsync();
        }
        catch (Exception e)
        {
            read = Task.FromException<DataSnapshot>(e);
        }
        read.ContinueWith(task => dispatcher.Post(() => OnCatalogueRead(task)), TaskScheduler.Default);
    }

    private void OnCatalogueRead(Task<DataSnapshot> task)
    {
        if (!GameObject.IsAlive) return;
        if (task.IsFaulted || task.IsCanceled)
        {
            string reason = task.IsCanceled ? "the read was canceled" : task.Exception!.GetBaseException().Message;
            Debug.Log("Error reading the promotion catalogue: " + reason);
            return;
        }

        var snapshot = task.ResultOrDefault();
        if (snapshot == null || !snapshot.Exists) return;
        string rawJson = snapshot.GetRawJsonValue() ?? "";
        // The text is logged as read, its line breaks and other control characters escaped.
        Debug.Log("Success" + LogText.Printable(rawJson));

        VelmoraGames catalogue;
        try
        {
            catalogue = CatalogueJson.FromJson(rawJson);
        }
        catch (JsonMapperException e)
        {
            Debug.Log("Error reading the promotion catalogue: " + e.Message);
            return;
        }
        myGameAdsData = catalogue;

        try
        {
            SavingJsonToDisk(catalogue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not write {CROSS_PROMO_DATA_FILE_NAME}: {e.Message}");
        }

        foreach (var game in catalogue.velmoragames ?? [])
        {
            if (game == null) continue;
            try
            {
                DownloadAndCacheImage(game.game_icon_url ?? "", CompactName(game.game_name));
            }
            catch (Exception e)
            {
                // One game's icon must not keep the others from downloading.
                Debug.LogError("Icon download could not start: " + e.Message);
            }
        }
    }

    /// <summary>Fills the panel from the cache file; a missing or unreadable file is logged and leaves the panel as it is.</summary>
    public void LoadDataFromLocalVersion()
    {
        var catalogue = TryLoadingJsonFromDisk("");
        if (catalogue != null) PrepareInGamePromoUI(catalogue);
    }

    /// <summary>Whether a file of that name exists in the data folder. A name that is not a plain file name never does.</summary>
    public bool IsLocalFileExist(string fileName)
    {
        try
        {
            return Engine.DataFolder.Exists(fileName);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public void SavingJsonToDisk(VelmoraGames dataArray)
    {
        Debug.Log("======SAVING JSON FILE WITH JSON STRING====");
        WriteDataToFile(CatalogueJson.ToJson(dataArray), CROSS_PROMO_DATA_FILE_NAME);
    }

    /// <exception cref="JsonMapperException">The file is not a catalogue.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    private VelmoraGames LoadingJsonFromDisk()
    {
        Debug.Log("======CONVERTING JSON STRING INTO OBJECT====");
        return CatalogueJson.FromJson(ReadDataFromFile(CROSS_PROMO_DATA_FILE_NAME));
    }

    /// <summary>The cached catalogue, or null (logged) when the file cannot be read or parsed: it then counts as absent.</summary>
    private VelmoraGames? TryLoadingJsonFromDisk(string whatFollows)
    {
        try
        {
            return LoadingJsonFromDisk();
        }
        catch (Exception e) when (e is JsonMapperException or IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Cache file {CROSS_PROMO_DATA_FILE_NAME} is unreadable{whatFollows}: {e.Message}");
            return null;
        }
    }

    // Only the cache file goes through here: it is the one name the catalogue's operations pass.
    private void WriteDataToFile(string jsonString, string fileName)
    {
        Debug.Log("AssetPath:" + Engine.DataFolder.PathFor(fileName));
        CacheFile.Update(_ => CatalogueCache.Of(jsonString));
    }

    /// <exception cref="IOException">The file cannot be read, or is in use by another copy of the game for longer than the wait.</exception>
    private string ReadDataFromFile(string fileName)
    {
        Debug.Log("AssetPath:" + Engine.DataFolder.PathFor(fileName));
        var file = CacheFile;
        if (!file.Refresh()) throw new IOException($"{fileName} is in use by another copy of the game");
        return file.Value.Text ?? throw new IOException(file.LastDamage ?? $"{fileName} is not there");
    }

    /// <summary>A game's name with every space removed: it names the icon file and the game's analytics event.</summary>
    private static string CompactName(string? gameName) => (gameName ?? "").Replace(" ", "");
}
