namespace Spadework.Promo;

/// <summary>
/// What the icon cache accepts and holds. Icons are kept at the size they were downloaded (nothing scales
/// them), so the size they may have is bounded instead: a larger one counts as a failed download, or as an
/// unreadable cached file.
/// </summary>
public static class IconLimits
{
    /// <summary>The widest and tallest icon accepted, in pixels.</summary>
    public const int MaxDimension = 1024;

    /// <summary>A cached icon file larger than this is not read: a PNG of the largest icon stays well below it.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>All icon textures of the panel together (RGBA bytes): sixteen of the largest, thousands of small ones.</summary>
    public const long TextureBudgetBytes = 64L * 1024 * 1024;

    /// <summary>Downloads under way at once; the rest of a catalogue waits its turn.</summary>
    public const int ConcurrentDownloads = 4;
}
