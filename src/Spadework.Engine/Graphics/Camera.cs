using System.Numerics;

namespace Spadework.Engine.Graphics;

/// <summary>
/// Orthographic 2D camera: <see cref="WorldHeight"/> world units fill the screen's height, centred on
/// <see cref="Center"/>; world y points up, screen y points down.
/// </summary>
public sealed class Camera
{
    private float _worldHeight = 10f;
    private Scene.GameObject? _fitted;
    private float _fittedHeight;

    public Camera(ScreenInfo screen) => Screen = screen;

    public ScreenInfo Screen { get; }

    /// <summary>World units across the screen's height: fixed, or following a fitted object's scale.</summary>
    public float WorldHeight
    {
        get
        {
            if (_fitted is { IsAlive: true })
            {
                float scale = MathF.Abs(_fitted.LossyScale.Y);
                if (scale > 1e-6f) return _fittedHeight * scale;
            }
            return _worldHeight;
        }
        set => _worldHeight = value;
    }

    /// <summary>
    /// Makes <paramref name="localHeight"/> of the object's own units fill the screen's height, whatever scale
    /// the object is given, for as long as it lives (then the fixed height applies again). Null ends it.
    /// </summary>
    public void FitTo(Scene.GameObject? target, float localHeight)
    {
        _fitted = target;
        _fittedHeight = localHeight;
    }

    public Vector2 Center { get; set; } = Vector2.Zero;

    public string Name { get; set; } = "Main Camera";

    /// <summary>Pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => Screen.Height / WorldHeight;

    public Vector2 WorldToScreen(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(
            Screen.Width / 2f + (world.X - Center.X) * ppu,
            Screen.Height / 2f - (world.Y - Center.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(
            Center.X + (screen.X - Screen.Width / 2f) / ppu,
            Center.Y - (screen.Y - Screen.Height / 2f) / ppu);
    }
}
