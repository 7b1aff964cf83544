/*
 * Reads the options, prepares the folder to serve, then runs the server until Ctrl+C. It exits
 * with 0 after help or a normal stop, 1 when the port cannot be opened and 2 for a bad command
 * line.
 */
using LocalServices;

var options = Options.Parse(args, out string? problem);
if (options == null)
{
    if (!string.IsNullOrEmpty(problem)) Console.Error.WriteLine(problem);
    Console.Error.WriteLine(Options.Usage);
    return string.IsNullOrEmpty(problem) ? 0 : 2;
}

// An existing folder is left as it is, so edited files are not overwritten by the sample.
if (!Directory.Exists(options.Root))
{
    string sample = Path.Combine(AppContext.BaseDirectory, "sample");
    Directory.CreateDirectory(options.Root);
    foreach (string file in Directory.Exists(sample) ? Directory.GetFiles(sample) : [])
        File.Copy(file, Path.Combine(options.Root, Path.GetFileName(file)));
    Console.WriteLine($"Created {options.Root} from the sample folder");
}
// Runs on every start, so icons missing from an older folder are painted too.
foreach (string icon in SampleIcons.EnsureExist(Path.Combine(options.Root, "icons")))
    Console.WriteLine("Painted icons/" + icon);

var server = new LocalServer(options.Root, options.Port);
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Keeps Ctrl+C from ending the process at once, so RunAsync can close the listener and return.
    e.Cancel = true;
    stop.Cancel();
};

try
{
    server.Start();
}
catch (System.Net.HttpListenerException e)
{
    Console.Error.WriteLine($"Cannot listen on {server.BaseAddress}: {e.Message}");
    return 1;
}

string b = server.BaseAddress;
Console.WriteLine($"""
    Serving {options.Root} on {b} (Ctrl+C stops)
    Set these for the game:
      SPADEWORK_REMOTE_CONFIG_URL={b}config
      SPADEWORK_DATABASE_URL={b}db
      SPADEWORK_AD_SERVER_URL={b}ads
      SPADEWORK_MESSAGES_URL={b}messages
      SPADEWORK_ANALYTICS_URL={b}analytics
    Database writes need SPADEWORK_DATABASE_AUTH set to the content of db-auth.txt when that file exists.
    The sample catalogue's icon addresses use port {Options.DefaultPort}.
    """);

await server.RunAsync(stop.Token);
return 0;
