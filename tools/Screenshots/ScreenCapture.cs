using Raylib_cs;

namespace Spadework.Tools.Screenshots;

/// <summary>What the window shows now, written as a PNG file (the tour's and the window probe's shots).</summary>
internal static class ScreenCapture
{
    /// <summary>Null when written, else what went wrong.</summary>
    public static string? SavePng(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path) ? null : "could not write " + path;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
