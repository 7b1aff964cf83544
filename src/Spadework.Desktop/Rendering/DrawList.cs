/*
 * Gather refills two reused arrays in one scene visit, then sorts the filled part of each, and
 * callers read entries by index below SpriteCount or CanvasCount. Add appends an active object's
 * enabled components, stamping each with a running visit index that the comparers use to break
 * ties. The order holds until the next Gather, even if a sorting order changes meanwhile.
 */
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// What a frame draws, gathered in one walk of the scene without allocating: the shown sprites sorted by
/// sorting order (ties in hierarchy order) and the shown UI canvases sorted by drawing order.
/// </summary>
public sealed class DrawList
{
    /// <summary>
    /// Static and handed the list by ref, so it captures nothing and one delegate serves every
    /// Gather.
    /// </summary>
    private static readonly VisitAction<DrawList> Collect = static (GameObject obj, ref DrawList list) => list.Add(obj);

    private SpriteEntry[] _sprites = new SpriteEntry[128];
    private CanvasEntry[] _canvases = new CanvasEntry[8];
    private int _visitIndex;

    public int SpriteCount { get; private set; }
    public int CanvasCount { get; private set; }

    /// <summary>
    /// Valid only for i below SpriteCount: slots past it may hold entries of an earlier, larger
    /// gather.
    /// </summary>
    public SpriteRenderer Sprite(int i) => _sprites[i].Renderer;
    public UiCanvas Canvas(int i) => _canvases[i].Canvas;

    public void Gather(SceneGraph scene)
    {
        SpriteCount = 0;
        CanvasCount = 0;
        _visitIndex = 0;
        // A class's this cannot be passed by ref, hence the local.
        var self = this;
        scene.Visit(ref self, Collect);
        Array.Sort(_sprites, 0, SpriteCount, SpriteOrder.Instance);
        Array.Sort(_canvases, 0, CanvasCount, CanvasOrder.Instance);
    }

    private bool Add(GameObject obj)
    {
        if (!obj.ActiveSelf) return false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { Enabled: true, Sprite: not null } sprite:
                    // Doubles when full (128, then 256) and never shrinks, so later gathers of
                    // that size need no new array.
                    if (SpriteCount == _sprites.Length) Array.Resize(ref _sprites, _sprites.Length * 2);
                    _sprites[SpriteCount++] = new SpriteEntry(sprite, sprite.SortingOrder, _visitIndex++);
                    break;
                case UiCanvas { Enabled: true } canvas:
                    if (CanvasCount == _canvases.Length) Array.Resize(ref _canvases, _canvases.Length * 2);
                    _canvases[CanvasCount++] = new CanvasEntry(canvas, canvas.SortOrder, _visitIndex++);
                    break;
            }
        }
        return true;
    }

    private readonly record struct SpriteEntry(SpriteRenderer Renderer, int Order, int Index);

    private readonly record struct CanvasEntry(UiCanvas Canvas, int Order, int Index);

    private sealed class SpriteOrder : IComparer<SpriteEntry>
    {
        public static readonly SpriteOrder Instance = new();

        /// <summary>
        /// Array.Sort is unstable, so equal orders need the index: (0, 5), (0, 2), (-1, 9) sorts to
        /// (-1, 9), (0, 2), (0, 5).
        /// </summary>
        public int Compare(SpriteEntry a, SpriteEntry b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);
    }

    private sealed class CanvasOrder : IComparer<CanvasEntry>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare(CanvasEntry a, CanvasEntry b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);
    }
}
