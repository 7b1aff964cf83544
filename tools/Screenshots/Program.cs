using Spadework.Desktop.Platform;
using Spadework.Engine.Platform;
using Spadework.Tools.Screenshots;

// Plays one game in the real window, fast-forwarded, and writes the README's screenshots into a folder:
//   dotnet run -c Release --project tools/Screenshots -- docs
// Needs a display (an Xvfb one will do). The deal is fixed (SPADEWORK_SEED, 5 unless set) and the game's data
// goes to a fresh temporary folder unless SPADEWORK_DATA_DIR names one, so a player's statistics stay untouched.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Screenshots OUTPUT_FOLDER");
    return 64;
}
var folder = Path.GetFullPath(args[0]);
Directory.CreateDirectory(folder);

const int DefaultSeed = 5;
if (!int.TryParse(Environment.GetEnvironmentVariable(PlatformSettings.SeedVariable), out int seed))
{
    seed = DefaultSeed;
    Environment.SetEnvironmentVariable(PlatformSettings.SeedVariable, seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
string? ownData = null;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PlatformSettings.DataDirectoryVariable)))
{
    ownData = Directory.CreateTempSubdirectory("spadework-screenshots-").FullName;
    Environment.SetEnvironmentVariable(PlatformSettings.DataDirectoryVariable, ownData);
}

try
{
    var tour = new ScreenshotTour(folder, seed);
    int code = DesktopProgram.Run(tour, tour.Attach);
    if (code != 0) return code;
    Console.WriteLine($"{tour.Taken.Count} screenshots ({(tour.PresentsPartially ? "partial presents" : "whole swaps")}), seed {seed}");
    if (tour.Failure != null || tour.Taken.Count != Enum.GetValues<ScreenshotTour.Shot>().Length)
    {
        Console.Error.WriteLine("screenshots incomplete: " + (tour.Failure ?? "the game ended early"));
        return 1;
    }
    return 0;
}
finally
{
    if (ownData != null) Directory.Delete(ownData, recursive: true);
}
