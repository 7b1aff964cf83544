namespace Spadework.Desktop.Platform;

/// <summary>
/// The game's screen inside the window. The game lays itself out for any shape of window, so its screen is
/// the whole window: no borders at any size.
/// </summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public static Viewport Fit(int windowWidth, int windowHeight) =>
        new(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));

    /// <summary>A window position in viewport pixels.</summary>
    public System.Numerics.Vector2 FromWindow(System.Numerics.Vector2 window) => new(window.X - X, window.Y - Y);
}
