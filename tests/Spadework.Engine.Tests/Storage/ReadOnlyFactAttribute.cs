using Spadework.TestSupport;

namespace Spadework.Engine.Tests.Storage;

/// <summary>A test on a read-only mount: skipped, saying why, where none can be made (it needs root on Linux).</summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    public ReadOnlyFactAttribute()
    {
        Skip = ReadOnlyMount.Unavailable;
    }
}
