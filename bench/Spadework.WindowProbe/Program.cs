using Spadework.Desktop.Platform;
using Spadework.WindowProbe;

// Measures the real window: start-up, idle cost at the menu, frame times while cards move, the cost of the
// pulsing turn indicator, allocations per idle and per moving frame and resident memory. With --rounds N it
// instead plays N rounds fast-forwarded and reads the resident memory every five rounds. Needs a display (see README.md).
// Unless SPADEWORK_DATA_DIR names one, the game's data goes to a fresh temporary folder: every run opens the first
// start's window, whatever size a player (or an earlier run) left, and no player's statistics change.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Spadework.Engine.Platform.PlatformSettings.DataDirectoryVariable)))
{
    var own = Directory.CreateTempSubdirectory("spadework-probe-").FullName;
    Environment.SetEnvironmentVariable(Spadework.Engine.Platform.PlatformSettings.DataDirectoryVariable, own);
    AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try { Directory.Delete(own, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    };
}
if (args.Length == 2 && args[0] == "--rounds" && int.TryParse(args[1], out int rounds) && rounds >= 5)
{
    var memory = new RoundsProbe(rounds);
    int exit = DesktopProgram.Run(memory, memory.Attach);
    memory.Report(Console.Out);
    return exit == 0 && memory.Completed ? 0 : 1;
}
if (args.Length == 2 && args[0] == "--icons" && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double seconds) && seconds > 2)
{
    var icons = new IconsProbe(seconds);
    int exit = DesktopProgram.Run(icons, icons.Attach);
    icons.Report(Console.Out);
    return exit;
}
if (args.Length >= 3 && args[0] == "--compare")
{
    return PixelDiff.Run(args[1], args[2], args[3..], Console.Out);
}
if (args.Length is 2 or 3 && args[0] == "--shots")
{
    // A fixed deal, and the window at the size asked for (as a player's last run would have left it).
    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Spadework.Engine.Platform.PlatformSettings.SeedVariable)))
        Environment.SetEnvironmentVariable(Spadework.Engine.Platform.PlatformSettings.SeedVariable, "5");
    int seed = int.Parse(Environment.GetEnvironmentVariable(Spadework.Engine.Platform.PlatformSettings.SeedVariable)!, System.Globalization.CultureInfo.InvariantCulture);
    if (args.Length == 3)
    {
        var size = args[2].Split('x');
        string data = Environment.GetEnvironmentVariable(Spadework.Engine.Platform.PlatformSettings.DataDirectoryVariable)!;
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, WindowPlacement.FileName), $"{{\"width\":{int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture)},\"height\":{int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture)}}}");
    }
    Directory.CreateDirectory(args[1]);
    var shots = new ShotsProbe(Path.GetFullPath(args[1]), seed);
    int exit = DesktopProgram.Run(shots, shots.Attach);
    if (shots.Failure != null) Console.Error.WriteLine("shots failed: " + shots.Failure);
    return exit == 0 && shots.Completed ? 0 : 1;
}
if (args.Length != 0)
{
    Console.Error.WriteLine("usage: Spadework.WindowProbe [--rounds N | --icons SECONDS | --shots FOLDER [WxH] | --compare REFERENCE CANDIDATE [REFERENCE_AGAIN...]]   (N at least 5, SECONDS more than 2)");
    return 64;
}

var probe = new Probe();
int code = DesktopProgram.Run(probe, probe.Attach);
probe.Report(Console.Out);
return code == 0 && probe.Completed ? 0 : 1;
