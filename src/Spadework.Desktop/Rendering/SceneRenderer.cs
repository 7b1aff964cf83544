using Raylib_cs;
using Spadework.Desktop.Platform;
using Spadework.Engine.Hosting;
using Spadework.Engine.Scene;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Draws a frame of the engine's scene: the border, the world through the camera, then the UI. A frame is
/// first prepared (what is shown, and which box of the screen changed since the last prepared frame), then
/// drawn, whole or clipped to that box.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Outside the game's screen.</summary>
    public static readonly Color Border = new(7, 12, 10, 255);

    /// <summary>Behind the world, where no sprite covers the screen.</summary>
    public static readonly Color Backdrop = new(5, 34, 23, 255);

    private readonly DrawList _list = new();
    private readonly GpuTextures _textures = new();
    private readonly CornerTextures _corners;
    private readonly FontCache _fonts;
    private readonly WorldRenderer _world;
    private readonly WorldDamage _worldDamage = new();
    private readonly UiRenderer _ui;
    private readonly List<UiMark> _marks = new();
    private Dictionary<GameObject, UiMark> _shown = new(ReferenceEqualityComparer.Instance);
    private Dictionary<GameObject, UiMark> _showing = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rectangle> _damage = new();
    private bool _fullDamage;

    /// <summary>
    /// At most this many boxes are drawn and shown apart; more are joined. Under software OpenGL each extra pass
    /// costs more than the pixels a single joined box adds (measured with the window probe).
    /// </summary>
    private const int MaxDamageBoxes = 1;
    private Spadework.Engine.Input.PointerRouter? _pointer;

    public SceneRenderer(string? fontPath, string? boldFontPath)
    {
        _corners = new CornerTextures(_textures);
        _fonts = new FontCache(fontPath, boldFontPath);
        _world = new WorldRenderer(_textures);
        _ui = new UiRenderer(_textures, new ShapeDrawer(_corners), new TextDrawer(_fonts));
    }

    public GpuTextures Textures => _textures;

    /// <summary>
    /// Works out what the next <see cref="Draw"/> shows and where it differs from the frame prepared before.
    /// </summary>
    public void Prepare(GameEngine engine, Viewport viewport)
    {
        _pointer = engine.Pointer;
        _list.Gather(engine.Scene);
        _world.Prepare(_list, engine.MainCamera);
        _ui.Collect(_list, engine.Pointer, viewport, _marks);

        _damage.Clear();
        _worldDamage.Plan(_world.Draws, viewport.Width, viewport.Height, _damage);
        _fullDamage = _worldDamage.FullDamage;
        // The world's boxes are in viewport pixels; the window's are wanted.
        for (int i = 0; i < _damage.Count; i++)
        {
            var b = _damage[i];
            _damage[i] = new Rectangle(b.X + viewport.X, b.Y + viewport.Y, b.Width, b.Height);
        }
        _showing.Clear();
        foreach (var mark in _marks)
        {
            _showing[mark.Element] = mark;
            if (!_shown.TryGetValue(mark.Element, out var before)) _damage.Add(mark.Reach);
            else if (before.Look != mark.Look || !Same(before.Reach, mark.Reach))
            {
                _damage.Add(before.Reach);
                _damage.Add(mark.Reach);
            }
        }
        foreach (var (element, before) in _shown)
            if (!_showing.ContainsKey(element)) _damage.Add(before.Reach);
        (_shown, _showing) = (_showing, _shown);
    }

    /// <summary>
    /// The window boxes (whole pixels, not overlapping) that changed since the frame prepared before; empty when
    /// nothing did, null when the whole window must be drawn.
    /// </summary>
    public IReadOnlyList<Rectangle>? Damage(int windowWidth, int windowHeight)
    {
        if (_fullDamage) return null;
        float area = DamageBoxes.Merge(_damage, windowWidth, windowHeight, MaxDamageBoxes);
        // Past about half the window, one whole frame is cheaper than several boxes.
        return area > 0.5f * windowWidth * windowHeight ? null : _damage;
    }

    /// <summary>Draws the prepared frame between BeginDrawing and the present, which the caller owns.</summary>
    public void Draw(Viewport viewport, int windowWidth, int windowHeight)
    {
        bool letterboxed = viewport.Width != windowWidth || viewport.Height != windowHeight;
        if (letterboxed) ClearBackground(Border);
        var screen = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Scissor.Push(screen);
        ClearBackground(Backdrop);
        Scissor.Pop();

        BlendModes.BeginOver();
        _world.DrawAll(new System.Numerics.Vector2(viewport.X, viewport.Y), Scissor.Current);
        _ui.Draw(_list, _pointer!, viewport);

        if (viewport.X > 0)
        {
            // Whatever reached past the game's screen is covered again by the border.
            DrawRectangle(0, 0, viewport.X, windowHeight, Border);
            DrawRectangle(viewport.X + viewport.Width, 0, windowWidth - viewport.X - viewport.Width, windowHeight, Border);
        }
        if (viewport.Y > 0)
        {
            DrawRectangle(0, 0, windowWidth, viewport.Y, Border);
            DrawRectangle(0, viewport.Y + viewport.Height, windowWidth, windowHeight - viewport.Y - viewport.Height, Border);
        }
        BlendModes.End();
    }

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    public void Dispose()
    {
        _fonts.Dispose();
        _corners.Dispose();
        _textures.Dispose();
    }
}
