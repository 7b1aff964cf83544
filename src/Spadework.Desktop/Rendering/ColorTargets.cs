using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Off-screen images for 2D drawing: a colour texture only. raylib's own render textures also carry a depth
/// buffer, which nothing flat ever tests; under software OpenGL that is 4 bytes a pixel of memory for nothing.
/// </summary>
internal static class ColorTargets
{
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(framebuffer);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            return LoadRenderTexture(width, height);
        }
        var texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new RenderTexture2D { Id = framebuffer, Texture = texture };
    }
}
