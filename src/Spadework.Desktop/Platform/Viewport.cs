namespace Spadework.Desktop.Platform;

/// <summary>
/// The game's portrait screen inside the window: the largest centred rectangle no wider than 9 : 16.
/// A window that is narrower than that keeps its full size; a wider one gets borders left and right.
/// </summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the widest screen the game uses.</summary>
    public const float MaxAspect = 9f / 16f;

    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width = Math.Min(windowWidth, (int)(windowHeight * 9L / 16L));
        width = Math.Max(1, width);
        return new Viewport((windowWidth - width) / 2, 0, width, windowHeight);
    }

    /// <summary>A window position in viewport pixels.</summary>
    public System.Numerics.Vector2 FromWindow(System.Numerics.Vector2 window) => new(window.X - X, window.Y - Y);
}
