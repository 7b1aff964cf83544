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

    /// <summary>
    /// For art that can be painted again at any time (the card faces): paints the pixels at the image's present
    /// size. Such an image may hold no pixels and no backend handle at all while nothing draws it; the backend
    /// asks for its pixels again (<see cref="EnsurePixels"/>) when it is next drawn.
    /// </summary>
    public Func<byte[]>? PaintAgain { get; set; }

    /// <summary>Whether the backend may let go of this image entirely while it is not drawn.</summary>
    public bool CanBeLetGo => PaintAgain != null;

    /// <summary>True once the image has pixels, painting them again where it can; false when it has none to give.</summary>
    public bool EnsurePixels()
    {
        if (Pixels != null) return true;
        if (PaintAgain == null) return false;
        var painted = PaintAgain();
        if (painted.Length != Width * Height * 4) throw new InvalidOperationException($"\"{Name}\" was painted at the wrong size.");
        Pixels = painted;
        return true;
    }

    /// <summary>
    /// For art painted on demand: the image is to be painted again at this size (or in new colours) when next
    /// drawn. Its pixels are let go and its version moves, so whatever the backend holds of it is stale.
    /// </summary>
    public void Invalidate(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = null;
        Version++;
    }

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
