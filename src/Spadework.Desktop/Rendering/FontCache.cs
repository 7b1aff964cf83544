using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// The system's TrueType faces rasterised at the pixel sizes the screen needs (cached per size), so text is
/// drawn 1 : 1 and stays crisp at every window size. Without a TTF, raylib's built-in font is scaled. Each size
/// holds printable ASCII and the typographic signs the screens use; any other character is added to a size the
/// first time a text at that size needs it (the size is rasterised again), so no size holds glyphs it never
/// draws. Only the glyph atlas is kept, on the GPU: raylib's CPU copies of the glyphs are let go.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MaxFonts = 40;

    /// <summary>A size never holds more glyphs than this; characters past it are drawn as raylib's fallback.</summary>
    public const int MaxGlyphs = 1024;

    private sealed class Face
    {
        public Font Font;
        public required HashSet<int> Codepoints;
    }

    // The faces are read from their files whenever a size is rasterised: they are not held in memory meanwhile.
    private readonly string? _regular;
    private readonly string? _bold;
    private readonly Dictionary<(bool bold, int size), Face> _fonts = new();
    private static readonly int[] BaseCodepoints = Codepoints();

    /// <summary>Times a size was rasterised (again, when a text brought new characters).</summary>
    public int Loads { get; private set; }

    public FontCache(string? regularPath, string? boldPath)
    {
        _regular = Readable(regularPath);
        _bold = Readable(boldPath) ?? _regular;
    }

    /// <summary>True when a TrueType face is in use (false: the built-in bitmap font).</summary>
    public bool HasTrueType => _regular != null;

    /// <summary>Pixel size a font is loaded at for a wanted size: whole pixels up to 24, even sizes above.</summary>
    public static int PixelSize(float wanted)
    {
        int size = Math.Max(6, (int)MathF.Round(wanted));
        return size <= 24 ? size : size + (size & 1);
    }

    /// <summary>
    /// A font for a pixel size from <see cref="PixelSize"/> that holds every character of <paramref name="text"/>
    /// (up to <see cref="MaxGlyphs"/>); the built-in one when no TTF loads. A font handed out earlier for the
    /// same size is unloaded when this call adds characters: use the one returned.
    /// </summary>
    public Font Get(bool bold, int pixelSize, string text = "")
    {
        if (_regular == null) return GetFontDefault();
        var key = (bold, pixelSize);
        if (_fonts.TryGetValue(key, out var face))
        {
            if (Holds(face, text)) return face.Font;
            var wanted = new HashSet<int>(face.Codepoints);
            AddCharacters(wanted, text);
            if (wanted.Count == face.Codepoints.Count) return face.Font;
            var grown = Load(bold, pixelSize, wanted);
            if (grown == null) return face.Font;
            UnloadFont(face.Font);
            _fonts[key] = grown;
            return grown.Font;
        }
        if (_fonts.Count >= MaxFonts) Clear();
        var codepoints = new HashSet<int>(BaseCodepoints);
        AddCharacters(codepoints, text);
        var loaded = Load(bold, pixelSize, codepoints);
        if (loaded == null) return GetFontDefault();
        _fonts[key] = loaded;
        return loaded.Font;
    }

    private static void AddCharacters(HashSet<int> codepoints, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= ' ' && codepoints.Count < MaxGlyphs) codepoints.Add(rune.Value);
    }

    /// <summary>Whether the size already holds every character of the text; allocates nothing.</summary>
    private static bool Holds(Face face, string text)
    {
        foreach (char c in text)
        {
            if (c is >= ' ' and <= '~') continue;
            // Anything past ASCII is rare: look at the whole text rune by rune.
            foreach (var rune in text.EnumerateRunes())
                if (!face.Codepoints.Contains(rune.Value) && face.Codepoints.Count < MaxGlyphs && rune.Value >= ' ') return false;
            return true;
        }
        return true;
    }

    private unsafe Face? Load(bool bold, int pixelSize, HashSet<int> codepoints)
    {
        var list = codepoints.Order().ToArray();
        // raylib reads the file into memory of its own and frees it once rasterised.
        var font = LoadFontEx(bold ? _bold! : _regular!, pixelSize, list, list.Length);
        // A file that cannot be read any more gives raylib's built-in font, which is not ours to change.
        if (!IsFontValid(font) || font.Texture.Id == 0 || font.Texture.Id == GetFontDefault().Texture.Id) return null;
        Loads++;
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Drawing reads the atlas and each glyph's box and advance; the glyphs' own images are a CPU copy of the atlas.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return new Face { Font = font, Codepoints = codepoints };
    }

    /// <summary>The path when the file can be opened for reading now, else null.</summary>
    private static string? Readable(string? path)
    {
        if (path == null) return null;
        try
        {
            using var stream = File.OpenRead(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Printable ASCII and the few typographic signs the screens use: what every size holds.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange([
            0x2212, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2660, 0x2663, 0x2665, 0x2666, 0x2605, 0x2713,
        ]);
        return list.ToArray();
    }

    private void Clear()
    {
        foreach (var f in _fonts.Values) UnloadFont(f.Font);
        _fonts.Clear();
    }

    public void Dispose() => Clear();
}
