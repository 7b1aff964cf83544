using Raylib_cs;
using Spadework.Engine.Graphics;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Finds where the world's pixels may differ from the frame planned before, by comparing each sprite's draw
/// with its draw then: a sprite that came, went, changed or moved in the drawing order marks its boxes, old
/// and new. A change of the background (sorting order below zero: the cloth) or of the viewport's size marks
/// the whole viewport. The world is drawn straight onto the window, clipped to the boxes that changed: no
/// off-screen image of the window's size is kept (under software OpenGL that is 4 bytes a pixel of memory,
/// and the back buffer already holds every pixel that did not change).
/// </summary>
public sealed class WorldDamage
{
    private readonly Dictionary<SpriteRenderer, int> _previousIndex = new(ReferenceEqualityComparer.Instance);
    private SpriteDraw[] _previous = new SpriteDraw[128];
    private int _previousCount = -1;
    private int _previousBackground = -1;
    private bool[] _matched = new bool[128];
    private (int Width, int Height) _viewport;

    /// <summary>The whole viewport may differ from the last planned frame.</summary>
    public bool FullDamage { get; private set; }

    /// <summary>
    /// Compares the prepared sprites with those of the frame planned before and adds the boxes that may differ,
    /// in viewport pixels; sets <see cref="FullDamage"/> instead when the whole viewport may.
    /// </summary>
    public void Plan(ReadOnlySpan<SpriteDraw> draws, int viewportWidth, int viewportHeight, List<Rectangle> boxes)
    {
        int background = WorldRenderer.BackgroundLength(draws);
        FullDamage = _previousCount < 0 || (viewportWidth, viewportHeight) != _viewport || !SameRun(draws[..background], background);
        if (!FullDamage) AddChanges(draws, background, boxes);
        Remember(draws, background);
        _viewport = (viewportWidth, viewportHeight);
    }

    private bool SameRun(ReadOnlySpan<SpriteDraw> background, int count)
    {
        if (count != _previousBackground) return false;
        for (int i = 0; i < count; i++)
            if (!background[i].SameAs(_previous[i])) return false;
        return true;
    }

    private void AddChanges(ReadOnlySpan<SpriteDraw> draws, int background, List<Rectangle> boxes)
    {
        if (_matched.Length < _previousCount) _matched = new bool[_previousCount * 2];
        Array.Clear(_matched, 0, _previousCount);
        // Sprites kept in the same order have rising indices in the frame before; one that falls behind the
        // highest seen so far moved in the order, and may now cover (or be covered by) what it did not.
        int highest = -1;
        for (int i = background; i < draws.Length; i++)
        {
            ref readonly var now = ref draws[i];
            if (!_previousIndex.TryGetValue(now.Renderer, out int j))
            {
                boxes.Add(Bounds(now));
                continue;
            }
            _matched[j] = true;
            ref readonly var before = ref _previous[j];
            if (!now.SameAs(before) || j < highest)
            {
                boxes.Add(Bounds(before));
                boxes.Add(Bounds(now));
            }
            if (j > highest) highest = j;
        }
        for (int j = _previousBackground; j < _previousCount; j++)
            if (!_matched[j]) boxes.Add(Bounds(_previous[j]));
    }

    private void Remember(ReadOnlySpan<SpriteDraw> draws, int background)
    {
        if (_previous.Length < draws.Length) _previous = new SpriteDraw[Math.Max(draws.Length, _previous.Length * 2)];
        draws.CopyTo(_previous);
        _previousCount = draws.Length;
        _previousBackground = background;
        _previousIndex.Clear();
        for (int i = background; i < draws.Length; i++) _previousIndex[draws[i].Renderer] = i;
    }

    /// <summary>The screen box a sprite can touch, turn included, with a pixel to spare for soft edges.</summary>
    internal static Rectangle Bounds(in SpriteDraw d)
    {
        float a = d.Rotation * (MathF.PI / 180f);
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        float halfW = (d.Dest.Width * c + d.Dest.Height * s) / 2f + 1f, halfH = (d.Dest.Width * s + d.Dest.Height * c) / 2f + 1f;
        return new Rectangle(d.Dest.X - halfW, d.Dest.Y - halfH, halfW * 2f, halfH * 2f);
    }
}
