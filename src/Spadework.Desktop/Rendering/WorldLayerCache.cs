using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spadework.Desktop.Platform;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Keeps the still part of the world in an off-screen image, so a frame redraws only what changes. The image
/// holds the background (sorting order below zero, the cloth) and a set of still sprites, drawn in order; it is
/// the only full-window image the world keeps (a box painted again draws the cloth there again, which costs
/// less than a second image of the window's size). While the world shows nothing, it keeps no image at all.
/// A frame copies it, then draws in order every sprite not in it, plus every sprite of it that lies over
/// something drawn after the copy, so the order on screen is kept. When a sprite starts or stops moving, only
/// its box in the image is painted again. While only the UI changes the world costs one copy.
/// </summary>
public sealed class WorldLayerCache : IDisposable
{
    /// <summary>Above this share of the screen needing repair, the image is painted whole.</summary>
    private const float FullRepaintShare = 0.5f;

    private struct Entry
    {
        public SpriteDraw Draw;
        public int SeenFrame;
    }

    private readonly WorldRenderer _world;
    private SpriteDraw[] _backgroundDraws = new SpriteDraw[4];
    private int _backgroundDrawCount = -1;
    private readonly Dictionary<object, Entry> _image = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rectangle> _damage = new();
    private SpriteDraw[] _previous = new SpriteDraw[128];
    private int _previousCount = -1;
    private bool[] _inImage = new bool[128];
    private bool[] _direct = new bool[128];
    private Rectangle[] _drawnOver = new Rectangle[128];
    private readonly List<Rectangle> _directBefore = new();
    private readonly List<Rectangle> _directNow = new();
    private readonly List<Rectangle> _screenDamage = new();
    private RenderTexture2D _target;
    private bool _imageValid;
    private int _frame;
    private int _backgroundCount;

    public WorldLayerCache(WorldRenderer world) => _world = world;

    /// <summary>How many of the prepared sprites, from the first, are background.</summary>
    public static int BackgroundLength(ReadOnlySpan<SpriteDraw> draws)
    {
        int n = 0;
        while (n < draws.Length && draws[n].Renderer.SortingOrder < 0) n++;
        return n;
    }

    /// <summary>Whether the off-screen image exists (it does only while the world shows something).</summary>
    public bool HoldsImage => _target.Id != 0;

    /// <summary>Sprites drawn after the copy in the last frame.</summary>
    public int LastDirectDraws { get; private set; }

    /// <summary>Adds the boxes (moved into window pixels) whose pixels may differ from the last planned frame.</summary>
    public void AddDamage(List<Rectangle> boxes, float offsetX, float offsetY)
    {
        foreach (var b in _screenDamage) boxes.Add(new Rectangle(b.X + offsetX, b.Y + offsetY, b.Width, b.Height));
    }

    /// <summary>The whole viewport may differ from the last planned frame.</summary>
    public bool FullDamage { get; private set; }

    /// <summary>
    /// Decides how the prepared sprites are drawn this frame and brings the image up to date.
    /// Call before the frame's own drawing, outside any texture mode.
    /// </summary>
    /// <returns>True when <see cref="Draw"/> copies the image over the whole viewport, so nothing needs clearing under it.</returns>
    public bool Plan(Viewport viewport, Color backdrop)
    {
        var draws = _world.Draws;
        _frame++;
        if (draws.Length == 0)
        {
            // Nothing in the world (the menu): no image to keep; the screen is cleared to the backdrop.
            bool had = _target.Id != 0;
            DropTarget();
            FullDamage = had;
            _screenDamage.Clear();
            _screenDamage.AddRange(_directBefore);
            _directBefore.Clear();
            _backgroundCount = 0;
            LastDirectDraws = 0;
            Remember(draws);
            return false;
        }
        EnsureTarget(viewport);
        if (_inImage.Length < draws.Length)
        {
            _inImage = new bool[draws.Length * 2];
            _direct = new bool[draws.Length * 2];
            _drawnOver = new Rectangle[draws.Length * 2];
        }
        FullDamage = false;
        _screenDamage.Clear();
        _backgroundCount = BackgroundLength(draws);
        if (BackgroundChanged(draws[.._backgroundCount])) _imageValid = false;

        if (!_imageValid)
        {
            _image.Clear();
            for (int i = _backgroundCount; i < draws.Length; i++) _image[draws[i].Renderer] = new Entry { Draw = draws[i], SeenFrame = _frame };
            Paint(viewport, null, backdrop);
            _imageValid = true;
            FullDamage = true;
        }
        else
        {
            FindDamage(draws);
            if (_damage.Count > 0)
            {
                if (DamageBoxes.Merge(_damage, viewport.Width, viewport.Height, int.MaxValue) > FullRepaintShare * viewport.Width * viewport.Height)
                {
                    Paint(viewport, null, backdrop);
                    FullDamage = true;
                }
                else
                {
                    Paint(viewport, _damage, backdrop);
                    _screenDamage.AddRange(_damage);
                }
            }
        }

        for (int i = 0; i < draws.Length; i++)
            _inImage[i] = i < _backgroundCount || (_image.TryGetValue(draws[i].Renderer, out var e) && e.Draw.SameAs(draws[i]));
        ChooseDirect(draws);

        // What is drawn after the copy, now and in the frame before, is where the screen may change.
        _screenDamage.AddRange(_directBefore);
        _screenDamage.AddRange(_directNow);
        _directBefore.Clear();
        _directBefore.AddRange(_directNow);
        Remember(draws);
        return _backgroundCount > 0 || _image.Count > 0;
    }

    /// <summary>Marks the sprites drawn after the copy: those not in the image, and those lying over one of them.</summary>
    private void ChooseDirect(ReadOnlySpan<SpriteDraw> draws)
    {
        bool copy = _backgroundCount > 0 || _image.Count > 0;
        _directNow.Clear();
        int overCount = 0;
        for (int i = 0; i < draws.Length; i++)
        {
            var bounds = Bounds(draws[i]);
            _direct[i] = !copy || !_inImage[i] || Overlaps(bounds, overCount);
            if (!_direct[i]) continue;
            _drawnOver[overCount++] = bounds;
            _directNow.Add(bounds);
        }
        LastDirectDraws = overCount;
    }

    /// <summary>Draws the world as planned: the image copied 1 : 1, then what is not in it (and what lies over that).</summary>
    public void Draw(Viewport viewport, int windowHeight)
    {
        var draws = _world.Draws;
        var origin = new Vector2(viewport.X, viewport.Y);
        bool copy = _backgroundCount > 0 || _image.Count > 0;
        if (copy) FramebufferCopy.ToWindow(_target, viewport.X, viewport.Y, windowHeight);
        for (int i = 0; i < draws.Length; i++)
            if (_direct[i]) _world.DrawRange(i, i + 1, origin);
    }

    /// <summary>
    /// Takes out of the image the sprites that changed or went away, and takes in those that stayed still since
    /// the last frame; the boxes they cover (old and new) are what must be painted again.
    /// </summary>
    private void FindDamage(ReadOnlySpan<SpriteDraw> draws)
    {
        _damage.Clear();
        for (int i = _backgroundCount; i < draws.Length; i++)
        {
            ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_image, draws[i].Renderer);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry) && entry.Draw.SameAs(draws[i]))
            {
                entry.SeenFrame = _frame;
            }
        }
        foreach (var (renderer, entry) in _image)
        {
            if (entry.SeenFrame == _frame) continue;
            _damage.Add(Bounds(entry.Draw));
            _image.Remove(renderer);
        }
        for (int i = _backgroundCount; i < draws.Length; i++)
        {
            if (_image.ContainsKey(draws[i].Renderer) || !UnchangedSinceLastFrame(draws[i], i)) continue;
            _image[draws[i].Renderer] = new Entry { Draw = draws[i], SeenFrame = _frame };
            _damage.Add(Bounds(draws[i]));
        }
    }

    /// <summary>Paints the image, whole or only inside the given boxes: background, then the image's sprites in order.</summary>
    private void Paint(Viewport viewport, List<Rectangle>? regions, Color backdrop)
    {
        var draws = _world.Draws;
        int count = regions?.Count ?? 1;
        BeginTextureMode(_target);
        for (int r = 0; r < count; r++)
        {
            Rectangle? box = regions?[r];
            if (box is { } b) BeginScissorMode((int)b.X, (int)b.Y, (int)b.Width, (int)b.Height);
            ClearBackground(backdrop);
            for (int i = 0; i < _backgroundCount; i++)
                if (box is not { } under || DamageBoxes.Overlap(Bounds(draws[i]), under)) _world.DrawRange(i, i + 1, Vector2.Zero);
            for (int i = _backgroundCount; i < draws.Length; i++)
            {
                if (box is { } clip && !DamageBoxes.Overlap(Bounds(draws[i]), clip)) continue;
                if (_image.TryGetValue(draws[i].Renderer, out var e) && e.Draw.SameAs(draws[i])) _world.DrawRange(i, i + 1, Vector2.Zero);
            }
            if (box != null) EndScissorMode();
        }
        EndTextureMode();
    }

    /// <summary>True when the background sprites differ from those the image was painted with (then it is painted whole).</summary>
    private bool BackgroundChanged(ReadOnlySpan<SpriteDraw> background)
    {
        bool same = _backgroundDrawCount == background.Length;
        for (int i = 0; same && i < background.Length; i++) same = background[i].SameAs(_backgroundDraws[i]);
        if (same) return false;
        if (_backgroundDraws.Length < background.Length) _backgroundDraws = new SpriteDraw[background.Length];
        background.CopyTo(_backgroundDraws);
        _backgroundDrawCount = background.Length;
        return true;
    }

    private bool UnchangedSinceLastFrame(in SpriteDraw draw, int index)
    {
        if (index < _previousCount && ReferenceEquals(_previous[index].Renderer, draw.Renderer)) return _previous[index].SameAs(draw);
        for (int j = 0; j < _previousCount; j++)
            if (ReferenceEquals(_previous[j].Renderer, draw.Renderer)) return _previous[j].SameAs(draw);
        return false;
    }

    private bool Overlaps(Rectangle r, int count)
    {
        for (int k = 0; k < count; k++)
            if (DamageBoxes.Overlap(r, _drawnOver[k])) return true;
        return false;
    }

    /// <summary>The screen box a sprite can touch, turn included, with a pixel to spare for soft edges.</summary>
    internal static Rectangle Bounds(in SpriteDraw d)
    {
        float a = d.Rotation * (MathF.PI / 180f);
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        float halfW = (d.Dest.Width * c + d.Dest.Height * s) / 2f + 1f, halfH = (d.Dest.Width * s + d.Dest.Height * c) / 2f + 1f;
        return new Rectangle(d.Dest.X - halfW, d.Dest.Y - halfH, halfW * 2f, halfH * 2f);
    }

    private void Remember(ReadOnlySpan<SpriteDraw> draws)
    {
        if (_previous.Length < draws.Length) _previous = new SpriteDraw[Math.Max(draws.Length, _previous.Length * 2)];
        draws.CopyTo(_previous);
        _previousCount = draws.Length;
    }

    private void EnsureTarget(Viewport viewport)
    {
        if (_target.Id != 0 && _target.Texture.Width == viewport.Width && _target.Texture.Height == viewport.Height) return;
        DropTarget();
        _target = ColorTargets.Load(viewport.Width, viewport.Height);
        SetTextureFilter(_target.Texture, TextureFilter.Point);
        _previousCount = -1;
        _directBefore.Clear();
    }

    private void DropTarget()
    {
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
        _imageValid = false;
        _image.Clear();
        _backgroundDrawCount = -1;
    }

    public void Dispose() => DropTarget();
}
