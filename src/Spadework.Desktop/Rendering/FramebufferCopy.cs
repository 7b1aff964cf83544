using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Copies an off-screen image onto the window with the GPU's framebuffer blit: a straight copy, far cheaper
/// than drawing a textured rectangle over the whole screen (which software OpenGL shades pixel by pixel).
/// </summary>
internal static partial class FramebufferCopy
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // The binding shipped with Raylib-cs 7.0.2 declares this one without its parameters.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>Copies the whole image 1 : 1 with its top-left corner at (x, y) of a window <paramref name="windowHeight"/> pixels tall.</summary>
    public static void ToWindow(RenderTexture2D source, int x, int y, int windowHeight)
    {
        int w = source.Texture.Width, h = source.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Framebuffer rows count from the bottom.
        int bottom = windowHeight - y - h;
        BlitFramebuffer(0, 0, w, h, x, bottom, x + w, bottom + h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }
}
