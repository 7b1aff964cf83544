using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// The "over" operator with the destination's alpha kept whole: colours blend as usual, while alpha adds up
/// to opaque instead of being multiplied down at soft edges (which would leave see-through pixels behind).
/// </summary>
public static class BlendModes
{
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    public static void BeginOver()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void End() => EndBlendMode();
}
