using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// A texture that is white everywhere with a coverage in its alpha (a glyph atlas), kept at one byte a pixel:
/// a single-channel texture whose channel the GPU reads as alpha, the colour read as white. Where the OpenGL
/// library cannot be asked for that (no such entry points), the pixels are uploaded as grey and alpha, two bytes
/// a pixel, which draws the same.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1, GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45;
    private const int GlOne = 1, GlRed = 0x1903;

    private static bool _looked;
    private static delegate* unmanaged[Cdecl]<int, uint, void> _bindTexture;
    private static delegate* unmanaged[Cdecl]<int, int, int, void> _texParameter;

    /// <summary>Uploads <paramref name="coverage"/> (one byte a pixel, rows top down); the texture's id is 0 on failure.</summary>
    public static Texture2D Load(ReadOnlySpan<byte> coverage, int width, int height)
    {
        if (coverage.Length < width * height) throw new ArgumentException("Fewer pixels than the size needs.", nameof(coverage));
        uint id;
        PixelFormat format;
        if (FindEntryPoints())
        {
            format = PixelFormat.UncompressedGrayscale;
            fixed (byte* p = coverage) id = Rlgl.LoadTexture(p, width, height, format, 1);
            if (id != 0)
            {
                _bindTexture(GlTexture2D, id);
                _texParameter(GlTexture2D, GlSwizzleR, GlOne);
                _texParameter(GlTexture2D, GlSwizzleG, GlOne);
                _texParameter(GlTexture2D, GlSwizzleB, GlOne);
                _texParameter(GlTexture2D, GlSwizzleA, GlRed);
                _bindTexture(GlTexture2D, 0);
            }
        }
        else
        {
            format = PixelFormat.UncompressedGrayAlpha;
            var greyAlpha = new byte[width * height * 2];
            for (int i = 0; i < width * height; i++)
            {
                greyAlpha[2 * i] = 255;
                greyAlpha[2 * i + 1] = coverage[i];
            }
            fixed (byte* p = greyAlpha) id = Rlgl.LoadTexture(p, width, height, format, 1);
        }
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
    }

    private static bool FindEntryPoints()
    {
        if (_looked) return _bindTexture != null;
        _looked = true;
        // The channel is read as alpha through the texture's swizzle, which OpenGL has from 3.3 on.
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return false;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl)
            || !NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)
            || !NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter))
            return false;
        _bindTexture = (delegate* unmanaged[Cdecl]<int, uint, void>)bind;
        _texParameter = (delegate* unmanaged[Cdecl]<int, int, int, void>)parameter;
        return true;
    }
}
