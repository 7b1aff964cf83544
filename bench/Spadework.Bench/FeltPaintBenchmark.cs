using BenchmarkDotNet.Attributes;
using Spadework.Desktop.Art;

namespace Spadework.Bench;

/// <summary>What painting the felt costs the frame that first draws the table (its rows are painted in parallel).</summary>
[MemoryDiagnoser]
public class FeltPaintBenchmark
{
    [Params(0, 1)]
    public int Colour { get; set; }

    [Benchmark]
    public byte[] PaintFelt() => FeltArt.Paint(Colour);
}
