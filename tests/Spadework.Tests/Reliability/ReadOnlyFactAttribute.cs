using Spadework.TestSupport;

namespace Spadework.Tests.Reliability;

/// <summary>A test on a read-only mount: skipped, saying why, where none can be made (it needs root on Linux).</summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    public ReadOnlyFactAttribute()
    {
        Skip = ReadOnlyMount.Unavailable;
    }
}
