namespace Spadework.Desktop.Platform;

/// <summary>Whether a window can be opened at all, before asking the windowing library to try.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "Spadework needs a graphical display; none was found.";

    /// <summary>Said for a display that opens but offers no OpenGL: the window draws with it.</summary>
    public const string NoOpenGlMessage = "Spadework needs OpenGL on its display (the GLX extension); this display has none.";

    /// <summary>Exit code of a run that could not open its window, for want of a display or of OpenGL on it.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>
    /// On Linux and the BSDs a window needs a display named in the environment. The window library speaks X11
    /// only (a Wayland desktop provides it through XWayland, which sets DISPLAY), so DISPLAY is what counts.
    /// </summary>
    public static bool DisplayNamed(Func<string, string?>? getEnv = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        getEnv ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(getEnv("DISPLAY"));
    }
}
