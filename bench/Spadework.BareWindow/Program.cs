using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens a resizable raylib window (1280 x 800 unless a size WxH is given), presents one cleared frame and then
// only polls input until the window is closed or the process is ended: what any game drawn through this library
// holds before it draws anything. Usage: Spadework.BareWindow [WxH]
int width = 1280, height = 800;
if (args.Length == 1)
{
    var parts = args[0].Split('x');
    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out height)
        || width < 1 || height < 1)
    {
        Console.Error.WriteLine("usage: Spadework.BareWindow [WxH]");
        return 64;
    }
}
else if (args.Length > 1)
{
    Console.Error.WriteLine("usage: Spadework.BareWindow [WxH]");
    return 64;
}

using var stop = new PosixSignalStop();
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow);
InitWindow(width, height, "Bare window");
if (!IsWindowReady()) return 1;
SetTargetFPS(0);
BeginDrawing();
ClearBackground(Color.Black);
EndDrawing();
while (!WindowShouldClose() && !stop.Requested)
{
    PollInputEvents();
    Thread.Sleep(16);
}
CloseWindow();
return 0;

/// <summary>Turns SIGTERM and SIGINT into a request to leave the loop, so the window closes cleanly.</summary>
internal sealed class PosixSignalStop : IDisposable
{
    private readonly System.Runtime.InteropServices.PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public PosixSignalStop()
    {
        _registrations =
        [
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop),
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop),
        ];
    }

    public bool Requested => _requested;

    private void Stop(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
