using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Engine.Input;

/// <summary>
/// Turns raw pointer events into taps. UI layers come first (top drawing order first, later elements over
/// earlier ones); a UI element that catches taps hides the world below it. In the world, the tap area drawn
/// on top under the pointer decides: the tap goes to it if it is enabled, and nowhere otherwise.
/// A tap is a press and a release on the same target.
/// When the game sets a <see cref="Gate"/>, a press, hover or wheel aimed at something it does not accept does nothing.
/// </summary>
public sealed class PointerRouter
{
    private readonly SceneGraph _scene;
    private readonly InputState _input;
    private readonly Camera _camera;
    private UiButton? _pressedButton;
    private UiToggle? _pressedToggle;
    private UiSlider? _draggedSlider;
    private GameObject? _pressedWorld;

    // What the last press found under the pointer, while nothing can have changed it since.
    private bool _pressFound;
    private Vector2 _pressedAt;
    private long _pressedFrame;
    private GameObject? _pressedUi;
    private BoxTapArea? _pressedTop;
    private readonly List<UiCanvas> _ordered = new();
    private long _orderedVersion = -1;

    internal PointerRouter(SceneGraph scene, InputState input, Camera camera)
    {
        _scene = scene;
        _input = input;
        _camera = camera;
    }

    /// <summary>What the game lets the pointer reach; everything when null.</summary>
    public IPointerGate? Gate { get; set; }

    /// <summary>The button under the pointer, for hover feedback.</summary>
    public UiButton? HoveredButton { get; private set; }

    /// <summary>The button being held down, for pressed feedback.</summary>
    public UiButton? PressedButton => _pressedButton;

    internal void Handle(in InputEvent e)
    {
        // Nothing runs between two events of one frame, so a release right after its press, where it was
        // pressed, finds what the press found (a quick click, whose press and release arrive together).
        bool asPressed = _pressFound && e.Kind == InputEventKind.PointerUp && e.Position == _pressedAt
            && _scene.Engine.Time.Frame == _pressedFrame;
        _pressFound = false;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                _input.PointerPosition = e.Position;
                _input.PointerHeld = true;
                Press(e.Position);
                break;
            case InputEventKind.PointerUp:
                _input.PointerPosition = e.Position;
                _input.PointerHeld = false;
                Release(e.Position, asPressed);
                _input.MarkPointerUp(e.Position);
                break;
            case InputEventKind.PointerMove:
                _input.PointerPosition = e.Position;
                _draggedSlider?.SetFromScreenX(e.Position.X);
                Hover(AcceptedUi(e.Position)?.GetComponentInParents<UiButton>());
                break;
            case InputEventKind.PointerLeave:
                // A press held while leaving still ends with its release, wherever that is.
                _input.PointerPosition = InputState.Outside;
                Hover(null);
                break;
            case InputEventKind.Wheel:
                AcceptedUi(e.Position)?.GetComponentInParents<UiScrollView>()?.OnWheel(e.Wheel);
                break;
            case InputEventKind.KeyDown:
                _input.MarkKeyDown(e.Key, e.Modifiers);
                break;
        }
    }

    private void Hover(UiButton? button)
    {
        if (button == HoveredButton) return;
        HoveredButton = button;
        _scene.Engine.MarkVisualChange();
    }

    private void Press(Vector2 screen)
    {
        _pressedButton = null;
        _pressedToggle = null;
        _draggedSlider = null;
        _pressedWorld = null;
        var ui = HitUi(screen);
        KeepPressFound(screen, ui, null);
        if (ui != null)
        {
            // Something behind what is in front: the press is swallowed, as by a backdrop.
            if (Gate != null && !Gate.AcceptsUi(ui)) return;
            _pressedButton = ui.GetComponentInParents<UiButton>();
            _pressedToggle = ui.GetComponentInParents<UiToggle>();
            _draggedSlider = ui.GetComponentInParents<UiSlider>();
            // A slider follows the press at once, which may move what is under the pointer.
            if (_draggedSlider != null) _pressFound = false;
            _draggedSlider?.SetFromScreenX(screen.X);
            _scene.Engine.MarkVisualChange();
            return;
        }
        if (Gate != null && !Gate.AcceptsWorld()) return;
        var top = TopWorld(_camera.ScreenToWorld(screen));
        KeepPressFound(screen, null, top);
        _pressedWorld = Enabled(top)?.GameObject;
    }

    private void KeepPressFound(Vector2 screen, GameObject? ui, BoxTapArea? top)
    {
        _pressFound = true;
        _pressedAt = screen;
        _pressedFrame = _scene.Engine.Time.Frame;
        _pressedUi = ui;
        _pressedTop = top;
    }

    private GameObject? AcceptedUi(Vector2 screen)
    {
        var ui = HitUi(screen);
        return ui != null && (Gate == null || Gate.AcceptsUi(ui)) ? ui : null;
    }

    private void Release(Vector2 screen, bool asPressed)
    {
        var ui = asPressed ? _pressedUi : HitUi(screen);
        var button = _pressedButton;
        var toggle = _pressedToggle;
        var world = _pressedWorld;
        _pressedButton = null;
        _pressedToggle = null;
        _draggedSlider = null;
        _pressedWorld = null;
        _scene.Engine.MarkVisualChange();
        if (ui != null)
        {
            if (button != null && ui.GetComponentInParents<UiButton>() == button) button.Click();
            else if (toggle != null && ui.GetComponentInParents<UiToggle>() == toggle) toggle.Toggle();
            return;
        }
        if (world == null) return;
        // A press that reached a card looked at the world too, so what it found there is known.
        var area = asPressed ? Enabled(_pressedTop) : HitWorld(_camera.ScreenToWorld(screen));
        if (area == null || area.GameObject != world) return;
        foreach (var component in world.Components.ToArray())
            if (component is ITapHandler handler && component.IsActiveAndEnabled) handler.OnTap();
    }

    /// <summary>
    /// The tap area that takes a tap at a world point: the one drawn on top there, if it is enabled. A disabled
    /// area on top swallows the tap rather than passing it to an area it covers.
    /// </summary>
    public BoxTapArea? HitWorld(Vector2 world)
    {
        return Enabled(TopWorld(world));
    }

    private static BoxTapArea? Enabled(BoxTapArea? top) => top != null && top.IsActiveAndEnabled ? top : null;

    /// <summary>The topmost tap area containing a world point, enabled or not (its object active, its picture drawn).</summary>
    public BoxTapArea? TopWorld(Vector2 world)
    {
        BoxTapArea? best = null;
        int bestOrder = 0;
        var areas = _scene.TapAreas;
        for (int i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            var obj = area.GameObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed || !area.Contains(world) || !area.Drawn) continue;
            int order = area.SortingOrder;
            if (best == null || order > bestOrder || (order == bestOrder && obj.CreationIndex > best.GameObject.CreationIndex))
            {
                best = area;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>The topmost UI element that catches taps at a screen point; nothing off the screen.</summary>
    public GameObject? HitUi(Vector2 screen)
    {
        var size = _scene.Engine.Screen;
        if (!(screen.X >= 0 && screen.Y >= 0 && screen.X <= size.Width && screen.Y <= size.Height)) return null;
        if (_orderedVersion != _scene.CanvasOrderVersion)
        {
            _ordered.Clear();
            _ordered.AddRange(_scene.Canvases);
            // Top first; among equal drawing orders the later-made layer is on top.
            _ordered.Sort(static (a, b) => a.SortOrder != b.SortOrder
                ? b.SortOrder.CompareTo(a.SortOrder)
                : b.GameObject.CreationIndex.CompareTo(a.GameObject.CreationIndex));
            _orderedVersion = _scene.CanvasOrderVersion;
        }
        for (int i = 0; i < _ordered.Count; i++)
        {
            var canvas = _ordered[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var point = screen / canvas.Scale;
            var root = canvas.GameObject;
            var rootRect = root.HitParts?.Rect;
            GameObject? hit = null;
            HitTree(root, point, rootRect != null ? rootRect.ParentRect() : canvas.Rect, clipped: false, default, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Walks an element and everything under it, last hit wins (later siblings are drawn over earlier ones). Each
    /// element's rectangle is worked out once, inside its parent's, which the walk carries down; a branch that holds
    /// nothing that could catch taps is not entered.
    /// </summary>
    private static void HitTree(GameObject obj, Vector2 point, RectF parent, bool clipped, RectF clip, ref GameObject? hit)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.TapCatchers == 0) return;
        var parts = obj.HitParts;
        var inner = parent;
        if (parts != null)
        {
            if (parts.Rect != null)
            {
                var r = parts.Rect.Within(parent);
                if (r.Contains(point) && (!clipped || clip.Contains(point)) && parts.CatchesTaps) hit = obj;
                if (parts.ScrollView)
                {
                    clip = clipped ? clip.Intersect(r) : r;
                    clipped = true;
                }
                inner = r;
            }
            else if (parts.Canvas != null)
            {
                inner = parts.Canvas.Rect;
            }
        }
        int count = obj.ChildCount;
        // Nothing below that could ever be hit: leave it unvisited.
        if (count == 0 || obj.TapCatchers == (parts?.Catchers ?? 0)) return;
        parts?.Layout?.EnsureArranged();
        for (int i = 0; i < count; i++) HitTree(obj.GetChild(i), point, inner, clipped, clip, ref hit);
    }
}

internal static class HierarchyExtensions
{
    public static T? GetComponentInParents<T>(this GameObject obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}
