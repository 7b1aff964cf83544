using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// The system's TrueType faces rasterised at the pixel sizes the screen needs (cached per size), so text is
/// drawn 1 : 1 and stays crisp at every window size. Without a TTF, raylib's built-in font is scaled.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MaxFonts = 40;

    private readonly byte[]? _regular;
    private readonly byte[]? _bold;
    private readonly Dictionary<(bool bold, int size), Font> _fonts = new();
    private readonly int[] _codepoints = Codepoints();

    public FontCache(string? regularPath, string? boldPath)
    {
        _regular = TryRead(regularPath);
        _bold = TryRead(boldPath) ?? _regular;
    }

    /// <summary>True when a TrueType face is in use (false: the built-in bitmap font).</summary>
    public bool HasTrueType => _regular != null;

    /// <summary>Pixel size a font is loaded at for a wanted size: whole pixels up to 24, even sizes above.</summary>
    public static int PixelSize(float wanted)
    {
        int size = Math.Max(6, (int)MathF.Round(wanted));
        return size <= 24 ? size : size + (size & 1);
    }

    /// <summary>A font for a pixel size from <see cref="PixelSize"/>; the built-in one when no TTF loads.</summary>
    public Font Get(bool bold, int pixelSize)
    {
        if (_regular == null) return GetFontDefault();
        var key = (bold, pixelSize);
        if (_fonts.TryGetValue(key, out var font)) return font;
        if (_fonts.Count >= MaxFonts) Clear();
        font = LoadFontFromMemory(".ttf", bold ? _bold! : _regular, pixelSize, _codepoints, _codepoints.Length);
        if (!IsFontValid(font) || font.Texture.Id == 0) return GetFontDefault();
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = font;
        return font;
    }

    private static byte[]? TryRead(string? path)
    {
        if (path == null) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Printable ASCII, Latin-1 and the few typographic signs the screens use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([
            0x2212, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2660, 0x2663, 0x2665, 0x2666, 0x2605, 0x2713,
        ]);
        return list.ToArray();
    }

    private void Clear()
    {
        foreach (var f in _fonts.Values) UnloadFont(f);
        _fonts.Clear();
    }

    public void Dispose() => Clear();
}
