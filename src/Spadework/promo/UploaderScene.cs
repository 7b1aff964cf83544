using System.Diagnostics;
using System.Text;
using Spadework.Engine.Hosting;
using Spadework.Engine.Json;
using Spadework.Engine.Storage;
using Spadework.Promo.Database;
using Spadework.Services.Clients;

namespace Spadework.Promo;

/// <summary>
/// The scene that holds the catalogue uploader and nothing else. On the desktop the catalogue comes from a
/// JSON file instead of the scene editor.
/// </summary>
public static class UploaderScene
{
    public const string SceneName = "Uploader";

    /// <summary>Catalogue files larger than this cannot be what the database accepts anyway.</summary>
    public const long MaxCatalogueBytes = RestRealtimeDatabaseClient.MaxBodyBytes;

    /// <summary>Loads the scene; the upload starts on the next frame.</summary>
    public static FirebaseDataUploader Load(GameEngine engine, VelmoraGames catalogue, IDependencyChecker dependencyChecker,
        IRealtimeDatabaseClient database, Settings settings, string? serviceOptionsDatabaseUrl = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(dependencyChecker);
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(settings);

        FirebaseDataUploader uploader = null!;
        engine.LoadScene(SceneName, scene =>
        {
            uploader = scene.CreateObject("FirebaseDataUploader").AddComponent<FirebaseDataUploader>(u =>
            {
                u.gamesToBeUploaded = catalogue;
                u.dependencyChecker = dependencyChecker;
                u.database = database;
                u.settingsDatabaseUrl = settings.DatabaseUrl;
                u.serviceOptionsDatabaseUrl = serviceOptionsDatabaseUrl;
            });
        });
        return uploader;
    }

    /// <summary>Runs frames until the upload has ended, or until <paramref name="limit"/> of real time has passed.</summary>
    public static UploadResult RunUntilDone(HeadlessHost host, FirebaseDataUploader uploader, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(uploader);
        var clock = Stopwatch.StartNew();
        while (uploader.Result == UploadResult.Pending && clock.Elapsed < limit)
        {
            host.Step();
            if (uploader.Result == UploadResult.Pending && !host.Engine.Dispatcher.HasPending) Thread.Sleep(2);
        }
        return uploader.Result;
    }

    /// <summary>Reads a catalogue from a JSON file in the catalogue's own form.</summary>
    /// <exception cref="CatalogueFileException">The file is missing, too large, or not a catalogue.</exception>
    public static VelmoraGames ReadCatalogue(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new CatalogueFileException("No catalogue file given.");
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new CatalogueFileException($"Catalogue file not found: {path}");
            if (info.Length > MaxCatalogueBytes)
                throw new CatalogueFileException($"Catalogue file {path} is larger than {MaxCatalogueBytes} bytes.");
            // A file the user named: a link to it is followed, as any program would.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(RegularFile.ReadAllBytes(path, MaxCatalogueBytes, followLinks: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or DecoderFallbackException)
        {
            throw new CatalogueFileException($"Catalogue file {path} cannot be read: {e.Message}");
        }

        VelmoraGames catalogue;
        try
        {
            catalogue = CatalogueJson.FromJson(text);
        }
        catch (JsonMapperException e)
        {
            throw new CatalogueFileException($"Catalogue file {path} is not a catalogue: {e.Message}");
        }
        // Uploading it would publish an empty list over the live one: a misspelt member is far likelier than intent.
        if (catalogue.velmoragames == null)
            throw new CatalogueFileException(
                $"Catalogue file {path} has no \"velmoragames\" list (the member is missing, misspelt or null); nothing was written. An empty catalogue is written as \"velmoragames\": [].");
        return catalogue;
    }
}
