using System.Numerics;
using Raylib_cs;
using Spadework.Desktop.Platform;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Keeps the part of the world that did not change in an off-screen image, so a frame redraws only what
/// moves. The sprites are drawn in a fixed order; the longest leading run that is the same as in the last
/// frame is painted once into the image, which later frames copy before drawing the rest. While only the
/// UI changes (a pulsing indicator), the whole world is one copy.
/// </summary>
public sealed class WorldLayerCache : IDisposable
{
    private readonly WorldRenderer _world;
    private SpriteDraw[] _previous = new SpriteDraw[128];
    private int _previousCount = -1;
    private SpriteDraw[] _cached = new SpriteDraw[128];
    private int _cachedCount = -1;
    private int _lastStable = -1;
    private RenderTexture2D _target;

    public WorldLayerCache(WorldRenderer world) => _world = world;

    /// <summary>Times the image was painted again (for probes: it should stay still while nothing moves).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>
    /// Decides how the prepared sprites are drawn this frame and paints the off-screen image when that pays.
    /// Call before the frame's own drawing, outside any texture mode.
    /// </summary>
    /// <returns>True when <see cref="Draw"/> will copy the image over the whole viewport, so nothing needs clearing under it.</returns>
    public bool Plan(Viewport viewport, Color backdrop)
    {
        var draws = _world.Draws;
        EnsureTarget(viewport);
        int stable = CommonPrefix(draws, _previous, _previousCount);
        bool cacheValid = _cachedCount > 0 && _cachedCount <= draws.Length && CommonPrefix(draws, _cached, _cachedCount) == _cachedCount;
        if (!cacheValid || stable > _cachedCount)
        {
            // Paint the image only once the changing part has settled to the same place in the order for two
            // frames in a row; while everything changes (a deal), drawing directly is cheaper.
            if (stable > 0 && stable == _lastStable) Rebuild(draws, stable, backdrop);
            else _cachedCount = -1;
        }
        _lastStable = stable;
        Remember(draws, ref _previous, out _previousCount);
        return _cachedCount > 0;
    }

    /// <summary>Draws the world as planned: the image copied 1 : 1, then the sprites after it in the order.</summary>
    public void Draw(Viewport viewport, int windowHeight)
    {
        var origin = new Vector2(viewport.X, viewport.Y);
        int from = 0;
        if (_cachedCount > 0)
        {
            FramebufferCopy.ToWindow(_target, viewport.X, viewport.Y, windowHeight);
            from = _cachedCount;
        }
        _world.DrawRange(from, _world.Count, origin);
    }

    private void Rebuild(ReadOnlySpan<SpriteDraw> draws, int count, Color backdrop)
    {
        BeginTextureMode(_target);
        ClearBackground(backdrop);
        _world.DrawRange(0, count, Vector2.Zero);
        EndTextureMode();
        Remember(draws[..count], ref _cached, out _cachedCount);
        Rebuilds++;
    }


    private void EnsureTarget(Viewport viewport)
    {
        if (_target.Id != 0 && _target.Texture.Width == viewport.Width && _target.Texture.Height == viewport.Height) return;
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(viewport.Width, viewport.Height);
        SetTextureFilter(_target.Texture, TextureFilter.Point);
        _cachedCount = -1;
        _previousCount = -1;
    }

    private static int CommonPrefix(ReadOnlySpan<SpriteDraw> current, SpriteDraw[] other, int otherCount)
    {
        int n = Math.Min(current.Length, otherCount);
        int i = 0;
        while (i < n && current[i].SameAs(other[i])) i++;
        return i;
    }

    private static void Remember(ReadOnlySpan<SpriteDraw> draws, ref SpriteDraw[] into, out int count)
    {
        if (into.Length < draws.Length) into = new SpriteDraw[Math.Max(draws.Length, into.Length * 2)];
        draws.CopyTo(into);
        count = draws.Length;
    }

    public void Dispose()
    {
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
    }
}
