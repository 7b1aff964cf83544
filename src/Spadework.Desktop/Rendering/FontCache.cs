using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// The system's TrueType faces rasterised at the pixel sizes the screen needs (cached per size), so text is
/// drawn 1 : 1 and stays crisp at every window size. Without a TTF, raylib's built-in font is scaled. A text size
/// (up to <see cref="FullSetUpTo"/> pixels) holds printable ASCII and the typographic signs the screens use; a
/// larger size (titles, big figures: few texts, large glyphs) holds only the characters its texts have brought.
/// Any character a size lacks is added the first time a text at that size needs it (the size is rasterised
/// again), so no size holds glyphs it never draws. Only the glyph atlas is kept, on the GPU, packed as tight as
/// its glyphs allow at a byte a pixel (<see cref="GlyphAtlas"/>, <see cref="CoverageTexture"/>).
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MaxFonts = 40;

    /// <summary>A size never holds more glyphs than this; characters past it are drawn as raylib's fallback.</summary>
    public const int MaxGlyphs = 1024;

    /// <summary>Sizes up to this many pixels start with every common character; larger ones with their text's.</summary>
    public const int FullSetUpTo = 32;

    /// <summary>Empty pixels around each glyph in the atlas (raylib's own for TrueType faces): text is drawn from the glyph's box grown by them.</summary>
    private const int GlyphPadding = 4;

    private sealed class Face
    {
        public Font Font;
        public required HashSet<int> Codepoints;
        public bool HoldsAscii;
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
            Unload(face.Font);
            _fonts[key] = grown;
            return grown.Font;
        }
        if (_fonts.Count >= MaxFonts) Clear();
        var codepoints = pixelSize <= FullSetUpTo ? new HashSet<int>(BaseCodepoints) : new HashSet<int>();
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
            if (c is >= ' ' and <= '~')
            {
                if (face.HoldsAscii || face.Codepoints.Contains(c)) continue;
                return false;
            }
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
        // raylib reads the file into memory of its own; it is freed once the glyphs are rasterised.
        int fileSize = 0;
        byte* file = LoadFileData(bold ? _bold! : _regular!, ref fileSize);
        if (file == null) return null;
        GlyphInfo* glyphs;
        fixed (int* points = list) glyphs = LoadFontData(file, fileSize, pixelSize, points, list.Length, FontType.Default);
        UnloadFileData(file);
        if (glyphs == null) return null;
        var texture = Pack(glyphs, list.Length, out var recs);
        if (texture.Id == 0)
        {
            MemFree(recs);
            UnloadFontData(glyphs, list.Length);
            return null;
        }
        Loads++;
        SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = pixelSize,
            GlyphCount = list.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return new Face { Font = font, Codepoints = codepoints, HoldsAscii = HasAscii(codepoints) };
    }

    /// <summary>
    /// The glyphs in one atlas of the size they need, on the GPU at a byte a pixel, and each glyph's box in it;
    /// the glyphs' own images (a CPU copy of the atlas) are let go, since drawing reads only the atlas.
    /// </summary>
    private static unsafe Texture2D Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
            sizes[i] = glyphs[i].Image.Data == null ? (0, 0) : (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var layout = GlyphAtlas.Pack(sizes, GlyphPadding);
        var coverage = new byte[layout.Width * layout.Height];
        recs = (Rectangle*)MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var (x, y) = layout.Positions[i];
            var (w, h) = sizes[i];
            var pixels = (byte*)glyphs[i].Image.Data;
            for (int row = 0; row < h; row++)
                new ReadOnlySpan<byte>(pixels + row * w, w).CopyTo(coverage.AsSpan((y + row) * layout.Width + x, w));
            recs[i] = new Rectangle(x, y, w, h);
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return CoverageTexture.Load(coverage, layout.Width, layout.Height);
    }

    /// <summary>Unloads a size's font once whatever was drawn with it so far is drawn: the atlas must outlive the texts queued from it.</summary>
    private static void Unload(Font font)
    {
        Rlgl.DrawRenderBatchActive();
        UnloadFont(font);
    }

    private static bool HasAscii(HashSet<int> codepoints)
    {
        for (int c = ' '; c <= '~'; c++)
            if (!codepoints.Contains(c)) return false;
        return true;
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
        foreach (var f in _fonts.Values) Unload(f.Font);
        _fonts.Clear();
    }

    public void Dispose() => Clear();
}
