using Raylib_cs;
using Spadework.Desktop.Platform;
using Spadework.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>Draws one frame of the engine's scene: the border, the world through the camera, then the UI.</summary>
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
    private readonly WorldLayerCache _worldCache;
    private readonly UiRenderer _ui;

    public SceneRenderer(string? fontPath, string? boldFontPath)
    {
        _corners = new CornerTextures(_textures);
        _fonts = new FontCache(fontPath, boldFontPath);
        _world = new WorldRenderer(_textures);
        _worldCache = new WorldLayerCache(_world);
        _ui = new UiRenderer(_textures, new ShapeDrawer(_corners), new TextDrawer(_fonts));
    }

    public GpuTextures Textures => _textures;

    /// <summary>Times the still part of the world was painted again off screen.</summary>
    public int WorldRebuilds => _worldCache.Rebuilds;
    public int DirectDraws => _worldCache.LastDirectDraws;
    public int WorldRepairs => _worldCache.Repairs;

    /// <summary>Draws between BeginDrawing and EndDrawing, which the caller owns.</summary>
    public void Draw(GameEngine engine, Viewport viewport, int windowWidth, int windowHeight)
    {
        _list.Gather(engine.Scene);
        _world.Prepare(_list, engine.MainCamera);

        bool worldCovers = _worldCache.Plan(viewport, Backdrop);

        // Only what nothing else paints over is cleared: the border, and the game's screen unless the world's copy fills it.
        bool letterboxed = viewport.Width != windowWidth || viewport.Height != windowHeight;
        if (letterboxed) ClearBackground(Border);
        if (!worldCovers)
        {
            BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            ClearBackground(Backdrop);
            EndScissorMode();
        }

        BlendModes.BeginOver();
        _worldCache.Draw(viewport, windowHeight);
        _ui.Draw(_list, engine.Pointer, viewport);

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

    public void Dispose()
    {
        _worldCache.Dispose();
        _fonts.Dispose();
        _corners.Dispose();
        _textures.Dispose();
    }
}
