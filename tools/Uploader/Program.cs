using Spadework;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Hosting;
using Spadework.Promo;
using Spadework.Promo.Database;
using Spadework.Services.Clients;

// Publishes a promotion catalogue: writes CATALOGUE.json as the whole root of the database at
// SPADEWORK_DATABASE_URL, with SPADEWORK_DATABASE_AUTH as the database's access secret.

if (args.Length != 1 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("Usage: dotnet run --project tools/Uploader -- CATALOGUE.json");
    Console.Error.WriteLine($"  {Settings.DatabaseUrlVariable}   the database's base address (required)");
    Console.Error.WriteLine($"  {Settings.DatabaseAuthVariable}  the database's access secret, when its rules ask for one");
    return args.Length == 1 ? 0 : 1;
}

VelmoraGames catalogue;
try
{
    catalogue = UploaderScene.ReadCatalogue(args[0]);
}
catch (CatalogueFileException e)
{
    Console.Error.WriteLine("ERROR: " + e.Message);
    return 1;
}

var settings = Settings.FromEnvironment();
if (settings.DatabaseUrl == null)
{
    Console.Error.WriteLine($"ERROR: {Settings.DatabaseUrlVariable} is not set; nothing was written.");
    return 1;
}

using var host = new HeadlessHost(new EngineOptions { Log = new StderrLog() });
// The database client follows no redirect on a write; this client follows none by itself either.
using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
var engine = host.Engine;
var checker = new DesktopDependencyChecker(engine.Platform.DataDirectory, settings, engine.Log);
var database = new RestRealtimeDatabaseClient(settings, http, engine.Log);
var uploader = UploaderScene.Load(engine, catalogue, checker, database, settings);

// The database client gives up after its own time-out; this only bounds a run that somehow never ends.
var result = UploaderScene.RunUntilDone(host, uploader, TimeSpan.FromMinutes(2));
if (result == UploadResult.Pending) Console.Error.WriteLine("ERROR: the upload did not finish in time.");
return result == UploadResult.Succeeded ? 0 : 1;
