/*
 * Exercises ImageCodec with images it encoded itself, with a JPEG written by StbImageWriteSharp
 * and with a table of inputs that must be refused. Each refusal case travels through its theory as
 * a name only; NotImageBytes turns the name into bytes, in some cases by damaging a freshly
 * encoded PNG, in others by building a header with PngHeader and Crc32. Gradient supplies textures
 * whose pixels differ by position, CreateSolid those where one colour is enough. The tests share
 * no mutable state, so their order does not matter.
 */
using System.Buffers.Binary;
using System.Text;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;

namespace Spadework.Engine.Tests.Imaging;

public sealed class ImageCodecTests
{
    /// <summary>
    /// Gives the channels different patterns, so swapped channels, rows or columns show up in a
    /// comparison. The pixel at x 3, y 1 becomes 3, 1, 2, 251; red and green wrap past 255, so x
    /// 300 gives 44.
    /// </summary>
    private static Texture Gradient(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            pixels[i] = (byte)x;
            pixels[i + 1] = (byte)y;
            pixels[i + 2] = (byte)(x ^ y);
            pixels[i + 3] = (byte)(255 - (x + y) % 256);
        }
        return new Texture(width, height, pixels);
    }

    [Fact]
    public void A_png_it_encoded_decodes_to_the_same_size_and_pixels()
    {
        var original = Gradient(512, 512);

        byte[] png = ImageCodec.EncodePng(original);
        var decoded = ImageCodec.Decode(png);

        Assert.NotNull(decoded);
        Assert.Equal(512, decoded.Width);
        Assert.Equal(512, decoded.Height);
        // Exact equality holds only if the round trip is lossless, including the colour of pixels
        // whose alpha is below 255.
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    [Fact]
    public void A_jpeg_decodes_to_rgba_of_its_own_size()
    {
        var solid = ImageCodec.CreateSolid(40, 24, Color.FromBytes(200, 40, 60));
        using var jpeg = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(solid.Pixels, 40, 24, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, jpeg, 95);

        var decoded = ImageCodec.Decode(jpeg.ToArray());

        Assert.NotNull(decoded);
        Assert.Equal((40, 24), (decoded.Width, decoded.Height));
        // Row 12, column 20 starts at byte (12 * 40 + 20) * 4 = 2000.
        byte[] centre = decoded.Pixels!.AsSpan((12 * 40 + 20) * 4, 4).ToArray();
        // JPEG is lossy, so each colour may drift by 10 from 200, 40, 60. It stores no alpha, so
        // the decoder has to fill in exactly 255.
        Assert.InRange(centre[0], 190, 210);
        Assert.InRange(centre[1], 30, 50);
        Assert.InRange(centre[2], 50, 70);
        Assert.Equal(255, centre[3]);
    }

    [Fact]
    public void DecodeInto_takes_the_decoded_size_and_a_failure_leaves_the_texture_alone()
    {
        var target = ImageCodec.CreateSolid(96, 96, Color.White, "icon");
        byte[] png = ImageCodec.EncodePng(Gradient(30, 20));

        Assert.True(ImageCodec.DecodeInto(target, png));
        Assert.Equal((30, 20, 1), (target.Width, target.Height, target.Version));

        var pixelsBefore = target.Pixels;
        Assert.False(ImageCodec.DecodeInto(target, [1, 2, 3]));
        Assert.Equal((30, 20, 1), (target.Width, target.Height, target.Version));
        // The same array instance must remain; an equal copy would not pass.
        Assert.Same(pixelsBefore, target.Pixels);
    }

    /// <summary>
    /// Each name needs a case of the same spelling in NotImageBytes, whose default branch throws.
    /// </summary>
    public static TheoryData<string> NotImages => new()
    {
        "empty", "garbage", "text", "png signature only", "truncated png", "png with corrupt data",
        "header claiming 100000x100000", "header claiming 4097 wide", "header claiming 0x0",
        "jpeg start marker only", "bmp (not an accepted format)", "more bytes than allowed",
    };

    // Built here rather than passed as theory data, so discovery never copies large arrays.
    private static byte[] NotImageBytes(string name)
    {
        byte[] png = ImageCodec.EncodePng(Gradient(64, 64));
        switch (name)
        {
            case "empty": return [];
            case "garbage":
                var garbage = new byte[2048];
                // The fixed seed gives the same garbage on repeated runs.
                new Random(5).NextBytes(garbage);
                return garbage;
            case "text": return Encoding.UTF8.GetBytes("<html>Not found</html>");
            case "png signature only": return png[..8];
            case "truncated png": return png[..(png.Length / 2)];
            case "png with corrupt data":
                byte[] corrupt = (byte[])png.Clone();
                // The signature and IHDR chunk take the first 33 bytes, so starting at 60 keeps
                // the header readable and moves the failure to the data behind it. The 20 bytes
                // spared at the end include the 12-byte IEND chunk.
                for (int i = 60; i < corrupt.Length - 20; i++) corrupt[i] ^= 0x5A;
                return corrupt;
            case "header claiming 100000x100000": return PngHeader(100_000, 100_000);
            case "header claiming 4097 wide": return PngHeader(4097, 1);
            case "header claiming 0x0": return PngHeader(0, 0);
            case "jpeg start marker only": return [0xFF, 0xD8, 0xFF, 0xE0, 0x00];
            case "bmp (not an accepted format)":
                using (var bmp = new MemoryStream())
                {
                    new StbImageWriteSharp.ImageWriter().WriteBmp(new byte[16], 2, 2, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, bmp);
                    return bmp.ToArray();
                }
            case "more bytes than allowed":
                var big = new byte[ImageCodec.MaxBytes + 1];
                // A complete PNG sits at the front, so the total length, one byte over the limit,
                // is the reason to refuse it.
                png.CopyTo(big, 0);
                return big;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Anything_that_is_not_a_decodable_image_gives_null_and_one_log_line(string what)
    {
        byte[] bytes = NotImageBytes(what);
        var log = new CapturingLog();

        Assert.True(ImageCodec.Decode(bytes, log) == null, what);
        // Assert.Single fails on no line as well as on two, and hands the one line on for the
        // prefix check.
        Assert.StartsWith("ERROR: Could not decode image: ", Assert.Single(log.Lines));
        Assert.Null(ImageCodec.Decode(bytes));
    }

    [Fact]
    public void The_size_limit_is_inclusive()
    {
        byte[] widest = ImageCodec.EncodePng(ImageCodec.CreateSolid(ImageCodec.MaxDimension, 1, Color.Black));
        // Encoding has to accept this texture, so that the limit being tested is the decoder's.
        byte[] tooWide = ImageCodec.EncodePng(new Texture(ImageCodec.MaxDimension + 1, 1, new byte[(ImageCodec.MaxDimension + 1) * 4]));

        Assert.Equal(ImageCodec.MaxDimension, ImageCodec.Decode(widest)?.Width);
        Assert.Null(ImageCodec.Decode(tooWide));
    }

    [Fact]
    public void Encoding_needs_pixels()
    {
        Assert.Throws<InvalidOperationException>(() => ImageCodec.EncodePng(new Texture(8, 8)));
    }

    [Fact]
    public void CreateSolid_fills_every_pixel_with_the_colour_in_bytes()
    {
        var texture = ImageCodec.CreateSolid(3, 2, new Color(1f, 0.5f, 0f, 2f), "solid");

        Assert.Equal("solid", texture.Name);
        // Half of 255 is 127.5 and rounds up to 128; the alpha of 2 is clamped to 255.
        for (int i = 0; i < 6; i++)
            Assert.Equal(new byte[] { 255, 128, 0, 255 }, texture.Pixels!.AsSpan(i * 4, 4).ToArray());
    }

    /// <summary>A PNG signature and a well-formed IHDR chunk claiming the given size, with no image data.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // Holds the chunk type and its 13 data bytes, the span a PNG checksum covers; the length
        // field stays outside it and is added below. Bytes 14 to 16 remain zero.
        var chunk = new byte[4 + 13];
        Encoding.ASCII.GetBytes("IHDR").CopyTo(chunk, 0);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(4), width);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(8), height);
        chunk[12] = 8; // bit depth
        chunk[13] = 6; // RGBA
        var bytes = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        bytes.AddRange(chunk);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(chunk));
        bytes.AddRange(crc);
        return bytes.ToArray();
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses, bit by bit from the low end: start with all ones, fold in
    /// each byte, shift eight times, invert at the end. The four bytes of "IEND" give 0xAE426082,
    /// and an empty array gives 0.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
