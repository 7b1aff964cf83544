using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Platform;

/// <summary>
/// The game's one window: resizable; on the first start landscape, 1280 x 800 where the screen has room for it,
/// and afterwards where and as large as the last run left it, in full screen again if it ended there.
/// </summary>
public static class DesktopWindow
{
    public const string Title = "Spadework";
    public const int PreferredWidth = 1280, PreferredHeight = 800;

    /// <summary>
    /// The smallest window asked of the window manager. It is only a hint (without a window manager nothing holds
    /// it); a smaller window still shows everything, smaller.
    /// </summary>
    public const int MinimumWidth = 400, MinimumHeight = 400;

    /// <summary>Room kept free above and below for a task bar and the title bar.</summary>
    public const int ScreenMargin = 48;

    /// <summary>The windowed size and position, kept while the window is in full screen.</summary>
    private static (int X, int Y, int Width, int Height) _windowed;

    /// <summary>Opens the window; false when no window could be created (no display, no OpenGL).</summary>
    public static bool TryOpen(WindowPlacement? remembered = null, Action<string>? log = null)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(remembered?.Width ?? PreferredWidth, remembered?.Height ?? PreferredHeight, Title);
        if (!IsWindowReady()) return false;
        // Escape is the game's back key, not a way out of the program.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        SetWindowMinSize(MinimumWidth, MinimumHeight);
        Place(remembered, log);
        _windowed = WindowedNow();
        if (remembered is { Fullscreen: true }) ToggleFullscreen();
        return true;
    }

    /// <summary>The placement to remember: the windowed size and position, and whether the window is in full screen.</summary>
    public static WindowPlacement CurrentPlacement()
    {
        bool fullscreen = IsFullscreen;
        var (x, y, width, height) = fullscreen ? _windowed : WindowedNow();
        return new WindowPlacement(width, height, x, y, fullscreen);
    }

    private static bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    private static (int, int, int, int) WindowedNow()
    {
        var at = GetWindowPosition();
        return ((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>
    /// Puts the window where it was, when that is still on a screen (fitted to that screen when it is larger);
    /// otherwise centred, sized to fit.
    /// </summary>
    private static void Place(WindowPlacement? remembered, Action<string>? log)
    {
        int monitor = GetCurrentMonitor();
        var corner = GetMonitorPosition(monitor);
        int screenWidth = GetMonitorWidth(monitor), screenHeight = GetMonitorHeight(monitor);
        if (remembered != null)
        {
            var screens = Screens();
            if (remembered.X != null && remembered.IsOnScreen(screens) && remembered.ScreenOf(screens) is ScreenArea screen)
            {
                var fitted = remembered.FittedTo(screen, margin: 0);
                if (fitted.Width != remembered.Width || fitted.Height != remembered.Height) SetWindowSize(fitted.Width, fitted.Height);
                SetWindowPosition(fitted.X!.Value, fitted.Y!.Value);
                return;
            }
            if (remembered.X != null) log?.Invoke($"Window position {remembered.X}, {remembered.Y} is on no screen; the window opens centred");
        }
        if (screenWidth <= 0 || screenHeight <= 0) return;

        var centred = new WindowPlacement(remembered?.Width ?? PreferredWidth, remembered?.Height ?? PreferredHeight, null, null, false)
            .FittedTo(new ScreenArea((int)corner.X, (int)corner.Y, screenWidth, screenHeight), ScreenMargin);
        // A smaller screen gets the largest window of the same shape that fits it.
        if (centred.Width != (remembered?.Width ?? PreferredWidth) || centred.Height != (remembered?.Height ?? PreferredHeight))
            SetWindowSize(centred.Width, centred.Height);
        SetWindowPosition((int)corner.X + (screenWidth - centred.Width) / 2, (int)corner.Y + (screenHeight - centred.Height) / 2);
    }

    private static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            Vector2 at = GetMonitorPosition(i);
            screens.Add(new ScreenArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return screens;
    }

    /// <summary>Switches between the window and borderless full screen (F11).</summary>
    public static void ToggleFullscreen()
    {
        if (!IsFullscreen) _windowed = WindowedNow();
        ToggleBorderlessWindowed();
    }

    /// <summary>Gives the window its icon in several sizes (square RGBA images); the window manager picks the one it shows.</summary>
    public static void SetIcons(IReadOnlyList<(int Size, byte[] Rgba)> icons)
    {
        ArgumentNullException.ThrowIfNull(icons);
        if (icons.Count == 0) return;
        var pins = new GCHandle[icons.Count];
        var images = new Image[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                var (size, rgba) = icons[i];
                if (rgba.Length != size * size * 4) throw new ArgumentException($"Icon {i} is not {size} x {size} RGBA.", nameof(icons));
                pins[i] = GCHandle.Alloc(rgba, GCHandleType.Pinned);
                unsafe
                {
                    images[i] = new Image { Data = (void*)pins[i].AddrOfPinnedObject(), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                }
            }
            unsafe
            {
                fixed (Image* first = images) SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }

    public static void Close() => CloseWindow();
}
