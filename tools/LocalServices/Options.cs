/*
 * Turns the command line into a port and a folder, starting from defaults and reading name and
 * value pairs. Parse stops at the first bad argument and returns null with a message. An empty
 * message means help was asked for, which Program turns into exit code 0 instead of 2.
 */
using System.Globalization;

namespace LocalServices;

/// <summary>The command line: <c>--port N</c> (default 8765) and <c>--root DIR</c> (default ./local-services).</summary>
public sealed record Options(int Port, string Root)
{
    public const int DefaultPort = 8765;
    public const string DefaultRoot = "local-services";

    public const string Usage = """
        Usage: LocalServices [--port N] [--root DIR]
          --port N    port on 127.0.0.1 to listen on (default 8765)
          --root DIR  folder to serve (default ./local-services; created from the sample when missing)
        """;

    /// <summary>The options, or null with the problem to print.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? problem)
    {
        int port = DefaultPort;
        string root = DefaultRoot;
        problem = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name is "-h" or "--help")
            {
                problem = "";
                return null;
            }
            // Tested before the name is looked at, so a lone "--foo" reports a missing value, not
            // an unknown option.
            if (i + 1 >= args.Count)
            {
                problem = $"{name} needs a value";
                return null;
            }
            string value = args[++i];
            switch (name)
            {
                case "--port":
                    // NumberStyles.None allows digits only, so "+80", "-1" and " 80" are refused,
                    // as are 0 and 65536.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
                    {
                        problem = "--port needs a number from 1 to 65535";
                        return null;
                    }
                    break;
                case "--root":
                    if (value.Length == 0)
                    {
                        problem = "--root needs a folder";
                        return null;
                    }
                    root = value;
                    break;
                default:
                    problem = "unknown option " + name;
                    return null;
            }
        }
        // A relative root is resolved against the current directory. When an option is repeated,
        // the last value wins.
        return new Options(port, Path.GetFullPath(root));
    }
}
