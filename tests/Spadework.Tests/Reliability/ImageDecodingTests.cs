using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Spadework.TestSupport;

namespace Spadework.Tests.Reliability;

/// <summary>The image faults the generated creatives found: served bytes that hung the decoder or put raw bytes in the log.</summary>
public sealed class ImageDecodingTests
{
    [Theory]
    [InlineData("FFD8FFE000104A46494600010100")] // a JFIF header cut short
    [InlineData("FFD8FFE0000400")]
    [InlineData("FFD8FFE1FFFF45786966")] // an Exif segment promising 64 KB
    [InlineData("FFD8FFE00004AABBFFFE0100")] // a comment past the end, after a whole segment
    public async Task A_JPEG_segment_longer_than_the_bytes_left_is_refused_rather_than_hanging(string hex)
    {
        byte[] bytes = Convert.FromHexString(hex);
        var log = new CapturingLog();
        // A hang would spin on a pool thread; the test gives up on it after a bound.
        var decode = Task.Run(() => ImageCodec.Decode(bytes, log));
        var finished = await Task.WhenAny(decode, Task.Delay(TimeSpan.FromSeconds(5)));
        Assert.True(finished == decode, "decoding did not end");
        Assert.Null(await decode);
        Assert.StartsWith("ERROR: Could not decode image: ", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_damaged_chunk_is_reported_without_raw_bytes()
    {
        byte[] png = ImageCodec.EncodePng(ImageCodec.CreateSolid(24, 16, new Color(1f, 0f, 0f)));
        // The data chunk's length, so that its name is read from the wrong place.
        png[36] = 120;
        var log = new CapturingLog();

        Assert.Null(ImageCodec.Decode(png, log));
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("ERROR: Could not decode image: ", line);
        BadInput.NoControlCharacters([line]);
    }
}
