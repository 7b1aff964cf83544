using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Platform;

/// <summary>The game's one window: resizable, portrait, 540 x 960 where the screen has room for it.</summary>
public static class DesktopWindow
{
    public const string Title = "Spadework";
    public const int PreferredWidth = 540, PreferredHeight = 960;

    /// <summary>Room kept free above and below for a task bar and the title bar.</summary>
    private const int ScreenMargin = 48;

    /// <summary>Opens the window; false when no window could be created (no display, no OpenGL).</summary>
    public static bool TryOpen()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(PreferredWidth, PreferredHeight, Title);
        if (!IsWindowReady()) return false;
        // Escape is the game's back key, not a way out of the program.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        SetWindowMinSize(PreferredWidth / 3, PreferredHeight / 3);
        FitToMonitor();
        return true;
    }

    private static void FitToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int screenWidth = GetMonitorWidth(monitor), screenHeight = GetMonitorHeight(monitor);
        if (screenWidth <= 0 || screenHeight <= 0) return;
        if (PreferredHeight + ScreenMargin <= screenHeight && PreferredWidth <= screenWidth) return;
        int height = Math.Max(PreferredHeight / 3, screenHeight - 2 * ScreenMargin);
        int width = Math.Min(screenWidth, (int)MathF.Round(height * Viewport.MaxAspect));
        var corner = GetMonitorPosition(monitor);
        SetWindowSize(width, height);
        SetWindowPosition((int)corner.X + (screenWidth - width) / 2, (int)corner.Y + (screenHeight - height) / 2);
    }

    /// <summary>Switches between the window and borderless full screen (F11).</summary>
    public static void ToggleFullscreen() => ToggleBorderlessWindowed();

    public static void SetIcon(byte[] rgba, int width, int height)
    {
        unsafe
        {
            fixed (byte* data = rgba)
            {
                SetWindowIcon(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
    }

    public static void Close() => CloseWindow();
}
