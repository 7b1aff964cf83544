namespace Spadework.Engine.Graphics;

/// <summary>
/// An image the backend can draw. Decoded images carry their RGBA pixels; art made by a backend
/// carries only its size and the backend's own handle in <see cref="BackendData"/>.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgbaPixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgbaPixels != null && rgbaPixels.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgbaPixels));
        Width = width;
        Height = height;
        Pixels = rgbaPixels;
        Name = name;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>RGBA, 8 bits per channel, rows top to bottom; null for backend-made art.</summary>
    public byte[]? Pixels { get; private set; }

    public string Name { get; set; }

    /// <summary>Owned by the drawing backend (for example its GPU texture); the engine never reads it.</summary>
    public object? BackendData { get; set; }

    /// <summary>Bumped whenever the pixels are replaced, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Lets go of the CPU copy of the pixels, which the drawing backend does once the image is on the GPU.
    /// Whatever still needs them (a downloaded icon's PNG encode) reads them before the image is ever drawn.
    /// </summary>
    public void ReleasePixels() => Pixels = null;

    /// <summary>Replaces size and pixels, as decoding into an existing texture does.</summary>
    public void Replace(int width, int height, byte[] rgbaPixels)
    {
        if (width <= 0 || height <= 0 || rgbaPixels.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgbaPixels));
        Width = width;
        Height = height;
        Pixels = rgbaPixels;
        Version++;
    }
}
