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

    /// <summary>
    /// What the panel's icons hold together, each counted at <see cref="IconBytes"/>: six of the largest, hundreds
    /// of the common small ones.
    /// </summary>
    public const long TextureBudgetBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The memory one icon of this size holds: its decoded RGBA pixels, kept until it is first drawn (and garbage to
    /// collect after that), and its texture on the GPU, which has all its smaller levels, as an icon drawn far
    /// below its size in the panel is drawn from them. For the largest icon that is some 9.3 MB, not the 4 MB of
    /// its pixels alone.
    /// </summary>
    public static long IconBytes(int width, int height)
    {
        long decoded = (long)width * height * 4;
        long levels = 0;
        for (long w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            levels += w * h * 4;
            if (w == 1 && h == 1) break;
        }
        return decoded + levels;
    }

    /// <summary>Downloads under way at once; the rest of a catalogue waits its turn.</summary>
    public const int ConcurrentDownloads = 4;
}
