using Spadework.Engine.Diagnostics;
using Spadework.Engine.Storage;

// Writes the preference store and a promotion-cache-sized file over and over, so a test can kill it with
// SIGKILL at random moments and check that each file is always either its old or its new content.
// Usage: CrashProbe <folder>. Prints "ready" once the first round is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CrashProbe <folder>");
    return 2;
}
var folder = args[0];
Directory.CreateDirectory(folder);
var prefs = new PreferenceStore(Path.Combine(folder, "preferences.json"), new StderrLog());
var cache = new DataFolder(folder);
string Catalogue(int n) =>
    "{\"adVersion\":" + n + ",\"velmoragames\":[" + string.Join(",", Enumerable.Range(0, 40).Select(i =>
        "{\"game_icon_url\":\"http://127.0.0.1/icons/" + i + ".png\",\"game_name\":\"Game " + i + "\",\"game_playstore_url\":\"http://127.0.0.1/store/" + n + "\"}")) + "]}";

int round = prefs.GetInt("round");
bool announced = false;
while (true)
{
    round++;
    prefs.SetInt("round", round);
    prefs.SetInt("prefs_totalGames", round);
    cache.WriteAllText("velmoragames.json", Catalogue(round));
    if (!announced)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
}
