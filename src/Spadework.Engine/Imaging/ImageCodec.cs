using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using StbImageSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Spadework.Engine.Imaging;

/// <summary>
/// Decodes PNG and JPEG bytes into RGBA textures and encodes textures as PNG. Bytes come from the
/// network, so decoding refuses anything it cannot read, or that is too big, instead of throwing.
/// </summary>
public static class ImageCodec
{
    public const int MaxDimension = 4096;
    public const int MaxBytes = 16 * 1024 * 1024;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] JpegSignature = [0xFF, 0xD8, 0xFF];

    /// <summary>A new texture from PNG or JPEG bytes, or null (logged when a log is given).</summary>
    /// <param name="maxDimension">Wider or taller images are refused from their header, before any pixel is decoded.</param>
    public static Texture? Decode(byte[] bytes, IDebugLog? log = null, int maxDimension = MaxDimension)
    {
        var decoded = DecodePixels(bytes, log, maxDimension);
        return decoded == null ? null : new Texture(decoded.Value.Width, decoded.Value.Height, decoded.Value.Pixels);
    }

    /// <summary>Replaces the texture's size and pixels with the decoded image; leaves it untouched on failure.</summary>
    public static bool DecodeInto(Texture target, byte[] bytes, IDebugLog? log = null, int maxDimension = MaxDimension)
    {
        ArgumentNullException.ThrowIfNull(target);
        var decoded = DecodePixels(bytes, log, maxDimension);
        if (decoded == null) return false;
        target.Replace(decoded.Value.Width, decoded.Value.Height, decoded.Value.Pixels);
        return true;
    }

    /// <summary>The size and RGBA pixels of PNG or JPEG bytes, or null (logged when a log is given); any thread.</summary>
    public static (int Width, int Height, byte[] Pixels)? DecodePixels(byte[]? bytes, IDebugLog? log, int maxDimension = MaxDimension)
    {
        maxDimension = Math.Min(maxDimension, MaxDimension);
        return DecodeBounded(bytes, log, maxDimension);
    }

    /// <summary>
    /// The size a PNG or JPEG header gives, read without decoding a pixel; null when the bytes are no such image
    /// or the header does not read (decoding them would then say why).
    /// </summary>
    public static (int Width, int Height)? ReadSize(byte[]? bytes)
    {
        if (bytes == null || bytes.Length > MaxBytes || (!StartsWith(bytes, PngSignature) && !StartsWith(bytes, JpegSignature))) return null;
        try
        {
            var info = ImageInfo.FromStream(new ClampedStream(bytes));
            if (info is not { Width: > 0, Height: > 0 } size) return null;
            return (size.Width, size.Height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <exception cref="InvalidOperationException">The texture has no pixels (art made by a backend).</exception>
    public static byte[] EncodePng(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        byte[] pixels = texture.Pixels
            ?? throw new InvalidOperationException($"Texture \"{texture.Name}\" has no pixels to encode.");
        using var output = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, texture.Width, texture.Height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture CreateSolid(int width, int height, Color color, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if ((long)width * height > (long)MaxDimension * MaxDimension)
            throw new ArgumentOutOfRangeException(nameof(width), "The texture is too large.");
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        return new Texture(width, height, pixels, name);
    }

    private static (int Width, int Height, byte[] Pixels)? DecodeBounded(byte[]? bytes, IDebugLog? log, int maxDimension)
    {
        if (bytes == null || bytes.Length == 0) return Refuse(log, "no bytes");
        if (bytes.Length > MaxBytes) return Refuse(log, $"{bytes.Length} bytes is more than the limit of {MaxBytes}");
        if (!StartsWith(bytes, PngSignature) && !StartsWith(bytes, JpegSignature)) return Refuse(log, "not a PNG or JPEG image");

        try
        {
            // Read the size from the header first: a hostile header must not make us allocate.
            var info = ImageInfo.FromStream(new ClampedStream(bytes));
            if (info == null) return Refuse(log, "unreadable image header");
            int width = info.Value.Width, height = info.Value.Height;
            if (width <= 0 || height <= 0) return Refuse(log, $"invalid size {width}x{height}");
            if (width > maxDimension || height > maxDimension)
                return Refuse(log, $"{width}x{height} is larger than {maxDimension}x{maxDimension}");

            var image = ImageResult.FromStream(new ClampedStream(bytes), ReadComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Width != width || image.Height != height
                || image.Data.Length != (long)image.Width * image.Height * 4)
                return Refuse(log, "the decoder returned no usable pixels");
            return (image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder's messages can quote bytes of the image, such as a chunk's name.
            return Refuse(log, LogText.Printable(e.Message));
        }
    }

    private static (int, int, byte[])? Refuse(IDebugLog? log, string reason)
    {
        log?.LogError($"Could not decode image: {reason}");
        return null;
    }

    /// <summary>
    /// The bytes as a stream that cannot be positioned past its end. The decoder skips a JPEG segment by its
    /// declared length and then waits for the position to equal the length; a segment longer than the bytes
    /// left would otherwise keep it looking for the end for ever.
    /// </summary>
    private sealed class ClampedStream(byte[] bytes) : MemoryStream(bytes, writable: false)
    {
        public override long Position
        {
            get => base.Position;
            set => base.Position = Math.Clamp(value, 0, Length);
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            long target = origin switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => Position + offset,
                _ => Length + offset,
            };
            return base.Seek(Math.Clamp(target, 0, Length), SeekOrigin.Begin);
        }
    }

    private static bool StartsWith(byte[] bytes, byte[] prefix) => bytes.AsSpan().StartsWith(prefix);

    private static byte ToByte(float component) => (byte)Math.Round(Math.Clamp(component, 0f, 1f) * 255f);
}
