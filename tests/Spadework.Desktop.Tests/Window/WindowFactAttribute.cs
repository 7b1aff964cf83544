namespace Spadework.Desktop.Tests.Window;

/// <summary>A test of the real window: skipped, saying why, where Xvfb, xdotool or ImageMagick is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The window tests run the game on an Xvfb display, which needs Linux.";
        else if (XvfbDisplay.FindServer() == null) Skip = "Xvfb is not installed (apt-get install xvfb); the window test cannot start a display.";
        else if (!XTools.Available) Skip = "xdotool or ImageMagick's import is not installed; the window test cannot click or capture.";
    }
}

/// <summary>A theory run in the real window, skipped for the same reasons as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
    }
}
