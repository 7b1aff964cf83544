using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens a resizable raylib window (1280 x 800 unless a size WxH is given), presents one cleared frame and then
// only polls input until the window is closed or the process is ended: what any game drawn through this library
// holds before it draws anything. With --draw the frame also shows a texture, a rectangle and a line of the
// built-in font: what drawing anything at all adds (the software rasteriser compiles its shaders).
// Usage: Spadework.BareWindow [WxH] [--draw]
int width = 1280, height = 800;
bool draw = args.Contains("--draw");
args = args.Where(a => a != "--draw").ToArray();
if (args.Length == 1)
{
    var parts = args[0].Split('x');
    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out height)
        || width < 1 || height < 1)
    {
        Console.Error.WriteLine("usage: Spadework.BareWindow [WxH] [--draw]");
        return 64;
    }
}
else if (args.Length > 1)
{
    Console.Error.WriteLine("usage: Spadework.BareWindow [WxH] [--draw]");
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
if (draw)
{
    var image = GenImageChecked(256, 256, 16, 16, Color.White, Color.DarkGreen);
    var texture = LoadTextureFromImage(image);
    UnloadImage(image);
    SetTextureFilter(texture, TextureFilter.Bilinear);
    DrawTexturePro(texture, new Rectangle(0, 0, 256, 256), new Rectangle(40, 40, 200, 200), default, 10f, Color.White);
    DrawRectangleRounded(new Rectangle(300, 40, 200, 80), 0.3f, 8, new Color(40, 80, 60, 200));
    DrawText("Bare window", 320, 60, 30, Color.White);
}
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
