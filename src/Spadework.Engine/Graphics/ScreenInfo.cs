/*
 * Holds the screen's pixel size for Camera's conversions and raises an event when it actually
 * changes.
 */
namespace Spadework.Engine.Graphics;

/// <summary>The game's screen in pixels: in the window, the whole window.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    public event Action? Resized;

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        // A zero height would make Camera.ScreenToWorld divide by zero.
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        // Raised last, so handlers read both new values.
        Resized?.Invoke();
    }
}
