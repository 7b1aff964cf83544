using EngineColor = Spadework.Engine.Graphics.Color;
using RayColor = Raylib_cs.Color;

namespace Spadework.Desktop.Rendering;

/// <summary>Conversions and small colour operations for drawing.</summary>
public static class Colors
{
    public static RayColor ToRay(this EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Moves the colour towards white by <paramref name="amount"/> (0 to 1), alpha kept.</summary>
    public static EngineColor Lighten(this EngineColor c, float amount) =>
        new(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A);

    public static EngineColor Darken(this EngineColor c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    /// <summary>Grey of the same lightness, mixed in by <paramref name="amount"/>.</summary>
    public static EngineColor Desaturate(this EngineColor c, float amount)
    {
        float grey = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return new EngineColor(c.R + (grey - c.R) * amount, c.G + (grey - c.G) * amount, c.B + (grey - c.B) * amount, c.A);
    }

    public static EngineColor Lerp(EngineColor a, EngineColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static EngineColor FadeBy(this EngineColor c, float alpha) => c with { A = c.A * alpha };

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
