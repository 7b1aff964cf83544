using BenchmarkDotNet.Attributes;
using Spadework.Desktop.Art;

namespace Spadework.Bench;

/// <summary>
/// What painting one card face costs the frame that first draws it: painted at full size on the reused canvas and
/// shrunk to the height a 1280 x 800 window (160 px) and a 1920 x 1080 one (216 px) keep, for a plain card and a
/// court card (the heaviest).
/// </summary>
[MemoryDiagnoser]
public class FacePaintBenchmark
{
    [Params(160, 216)]
    public int Height { get; set; }

    [Params(7, 12)]
    public int Value { get; set; }

    [Benchmark]
    public byte[] PaintOneFace() => CardArt.PaintKeptFace(1, Value, fourColour: false, Height);
}
