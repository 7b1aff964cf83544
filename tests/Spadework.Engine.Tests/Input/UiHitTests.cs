/*
 * Builds small canvas trees on a headless screen and checks which object the engine's pointer
 * finds at given points. Two tests sweep a grid and compare each answer with PlainHit, which
 * orders the canvases and lets Walk search them one at a time; both read the live scene, so the
 * expected answer follows whatever a test has changed. The other two probe chosen points after the
 * layers or the screen size change. Where a test asks without calling host.Step first, the change
 * has to take effect without a frame in between.
 */
using System.Numerics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Engine.Tests.Input;

/// <summary>
/// The router's hit test, which carries each rectangle down the tree, against the plain definition: every element's
/// own rectangle worked out through its parents, later elements over earlier ones, a scroll view clipping what is
/// under it, higher drawing orders first.
/// </summary>
public class UiHitTests
{
    [Fact]
    public void The_hit_test_finds_what_the_plain_definition_finds_at_every_point()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 640, ScreenHeight = 480 });
        var scene = host.Scene;

        var back = scene.CreateObject("Back");
        back.AddComponent<UiCanvas>().SortOrder = 1;
        var panel = Element(scene, "Panel", back, r => r.Stretch(40, 30, 200, 60), image: true);
        var inner = Element(scene, "Inner", panel, r => { r.AnchorMin = new Vector2(0.1f, 0.2f); r.AnchorMax = new Vector2(0.6f, 0.9f); r.OffsetMin = new Vector2(5, -4); }, image: true);
        Element(scene, "Deep", inner, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 30)), button: true);
        // Anchored at a corner of Inner, it reaches beyond its parent. Only scroll views clip, so
        // the part outside must be hit too.
        Element(scene, "Sticks out", inner, r => r.Place(new Vector2(1f, 0f), new Vector2(80, 40)), image: true);
        // Sits inside Panel as a button that would catch taps; once inactive it must let them
        // reach Panel.
        var off = Element(scene, "Hidden", panel, r => r.Place(new Vector2(0.8f, 0.5f), new Vector2(70, 70)), button: true);
        off.SetActive(false);
        // A container with no rectangle of its own passes its parent's on.
        var group = scene.CreateObject("Group", panel);
        Element(scene, "In group", group, r => r.Place(new Vector2(0.85f, 0.8f), new Vector2(50, 50)), button: true);

        var list = Element(scene, "List", back, r => r.Place(new Vector2(0.75f, 0.5f), new Vector2(120, 200)), image: true);
        list.AddComponent<UiScrollView>();
        var content = Element(scene, "Content", list, r => r.Stretch());
        content.AddComponent<VerticalLayout>().DefaultItemHeight = 36;
        // Nine rows of 36 need 324 units in a list 200 high, so the last ones fall outside the
        // scroll view's clip.
        for (int i = 0; i < 9; i++) Element(scene, "Row" + i, content, _ => { }, button: true);

        var front = scene.CreateObject("Front");
        front.AddComponent<UiCanvas>().SortOrder = 5;
        Element(scene, "Cover", front, r => r.Place(new Vector2(0.3f, 0.3f), new Vector2(90, 90)), image: true);
        // Has neither image nor button, so points on it must fall through to the lower canvas
        // although this one is drawn in front.
        Element(scene, "See-through", front, r => r.Place(new Vector2(0.3f, 0.7f), new Vector2(90, 90)));
        host.Step();

        var router = host.Engine.Pointer;
        var hits = new HashSet<string?>();
        // The grid starts 5 pixels before the screen and runs up to 5 past it, so points off the
        // screen, where nothing may be hit, are compared as well.
        for (float y = -5; y <= 485; y += 3)
            for (float x = -5; x <= 645; x += 3)
            {
                var point = new Vector2(x, y);
                var expected = PlainHit(scene, point);
                Assert.True(expected == router.HitUi(point), $"At {point}: {expected?.Name ?? "nothing"} expected, {router.HitUi(point)?.Name ?? "nothing"} found");
                hits.Add(expected?.Name);
            }
        // The grid reaches every kind of place, clipped rows and the covering layer included.
        Assert.Superset(new HashSet<string?> { null, "Panel", "Inner", "Deep", "Sticks out", "In group", "List", "Row0", "Row4", "Cover" }, hits);
        // Row8 starts at least 8 * 36 = 288 units down, wholly below the 200 that the list shows.
        Assert.DoesNotContain("Row8", hits);
    }

    /// <summary>The layers' order is kept between hit tests; a layer added, removed or given another drawing order takes its new place at once.</summary>
    [Fact]
    public void A_layer_added_removed_or_reordered_is_hit_in_its_new_place()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 640, ScreenHeight = 480 });
        var scene = host.Scene;
        // Returns the cover, which is what a hit reports; the canvas is reached through its
        // Parent.
        GameObject Layer(string name, int order)
        {
            var root = scene.CreateObject(name);
            root.AddComponent<UiCanvas>().SortOrder = order;
            return Element(scene, name + " cover", root, r => r.Stretch(), image: true);
        }
        var low = Layer("Low", 1);
        var high = Layer("High", 2);
        host.Step();
        var router = host.Engine.Pointer;
        var point = new Vector2(320, 240);
        Assert.Same(high, router.HitUi(point));

        // No step follows, so the kept order has to notice the new value by the next hit test.
        low.Parent!.GetComponent<UiCanvas>()!.SortOrder = 3;
        Assert.Same(low, router.HitUi(point));

        // Ties with "Low" at order 3; among equals the canvas created later is in front.
        var newest = Layer("Newest", 3);
        Assert.Same(newest, router.HitUi(point));

        newest.Parent!.Destroy();
        host.Step();
        Assert.Same(low, router.HitUi(point));
    }

    /// <summary>
    /// The walk leaves out branches that hold nothing that could catch taps; after a button moves to another branch,
    /// a catching part is added to a plain element and a branch is destroyed, every point still finds what the
    /// plain definition finds.
    /// </summary>
    [Fact]
    public void Moved_added_and_destroyed_parts_are_hit_where_they_now_are()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 640, ScreenHeight = 480 });
        var scene = host.Scene;
        var root = scene.CreateObject("Layer");
        root.AddComponent<UiCanvas>();
        var left = Element(scene, "Left", root, r => r.Place(new Vector2(0.25f, 0.5f), new Vector2(200, 300)));
        var right = Element(scene, "Right", root, r => r.Place(new Vector2(0.75f, 0.5f), new Vector2(200, 300)));
        // The inner call creates Holder first. Right, Holder and Plain hold nothing that catches
        // taps, so this whole branch can be left out until the button moves into it.
        var plain = Element(scene, "Plain", Element(scene, "Holder", right, r => r.Stretch(10, 10, 10, 150)), r => r.Stretch());
        var button = Element(scene, "Button", Element(scene, "Row", left, r => r.Stretch(0, 100, 0, 100)), r => r.Stretch(20, 0, 20, 0), button: true);
        var doomed = Element(scene, "Doomed", root, r => r.Place(new Vector2(0.5f, 0.1f), new Vector2(100, 40)), image: true);
        host.Step();
        AssertAgreesEverywhere(host, "Button", "Doomed");

        // With worldPositionStays false the button is placed by its own anchors and offsets in the
        // new parent. The comparison follows without a step.
        button.SetParent(plain, worldPositionStays: false);
        AssertAgreesEverywhere(host, "Button", "Doomed");
        // Pins the button to its new rectangle, beyond the general agreement of the sweep.
        Assert.Same(button, host.Engine.Pointer.HitUi(button.GetComponent<UiRect>()!.ScreenRect.Center));

        // Turns an element that caught nothing, and has just lost its only button, into one that
        // catches.
        left.AddComponent<UiImage>();
        doomed.Destroy();
        host.Step();
        AssertAgreesEverywhere(host, "Button", "Left");
        // This is the centre of where "Doomed" stood: half of 640 across and a tenth of 480 down,
        // so 320, 48.
        Assert.Null(host.Engine.Pointer.HitUi(new Vector2(320, 480 * 0.1f)));
    }

    /// <summary>
    /// The names in mustBeHit guard against an empty success, in which both sides find nothing
    /// anywhere. Further hits are allowed.
    /// </summary>
    private static void AssertAgreesEverywhere(HeadlessHost host, params string[] mustBeHit)
    {
        var hits = new HashSet<string?>();
        for (float y = 0; y <= 480; y += 6)
            for (float x = 0; x <= 640; x += 6)
            {
                var point = new Vector2(x, y);
                var expected = PlainHit(host.Scene, point);
                Assert.True(expected == host.Engine.Pointer.HitUi(point), $"At {point}: {expected?.Name ?? "nothing"} expected");
                hits.Add(expected?.Name);
            }
        Assert.Superset(new HashSet<string?>(mustBeHit), hits);
    }

    /// <summary>A layer's scale and rectangle follow the screen through resizes, and so does what a point hits.</summary>
    [Fact]
    public void A_layer_follows_the_screen_through_resizes()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 480, ScreenHeight = 854 });
        var root = host.Scene.CreateObject("Layer");
        var canvas = root.AddComponent<UiCanvas>();
        var corner = Element(host.Scene, "Corner", root, r => r.Place(new Vector2(1, 1), new Vector2(100, 100)), image: true);
        host.Step();
        // The first size is the one already set, and it returns after two larger ones, so a scale
        // or rectangle left over from an earlier size would show.
        foreach (var (width, height) in new[] { (480, 854), (1280, 800), (1920, 1200), (480, 854), (640, 480) })
        {
            host.Engine.Screen.Resize(width, height);
            float scale = UiCanvas.ScaleFor(width, height);
            Assert.Equal(scale, canvas.Scale);
            // The rectangle is in canvas units: at a scale of 2, a screen 1280 wide would be 640
            // units across.
            Assert.Equal(new RectF(0, 0, width / scale, height / scale), canvas.Rect);
            // Two pixels inside the far corner lies on the element anchored there; the middle of
            // the screen must stay free.
            Assert.Same(corner, host.Engine.Pointer.HitUi(new Vector2(width - 2, height - 2)));
            Assert.Null(host.Engine.Pointer.HitUi(new Vector2(width / 2f, height / 2f)));
        }
    }

    /// <summary>
    /// With both flags left false the element has a rectangle but catches no taps.
    /// </summary>
    private static GameObject Element(SceneGraph scene, string name, GameObject parent, Action<UiRect> place, bool image = false, bool button = false)
    {
        var obj = scene.CreateObject(name, parent);
        place(obj.AddComponent<UiRect>());
        if (image) obj.AddComponent<UiImage>();
        if (button) obj.AddComponent<UiButton>();
        return obj;
    }

    /// <summary>
    /// Gives the expected hit, or null off the screen or where nothing catches; points exactly on
    /// the screen's edge still count. The first canvas with a hit ends the search, so lower ones
    /// matter only where those in front are empty. Dividing by the scale turns pixels into canvas
    /// units.
    /// </summary>
    private static GameObject? PlainHit(SceneGraph scene, Vector2 screen)
    {
        if (screen.X < 0 || screen.Y < 0 || screen.X > scene.Engine.Screen.Width || screen.Y > scene.Engine.Screen.Height) return null;
        foreach (var canvas in scene.Canvases.OrderByDescending(c => c.SortOrder).ThenByDescending(c => c.GameObject.CreationIndex))
        {
            GameObject? hit = null;
            Walk(canvas.GameObject, screen / canvas.Scale, null, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Visits parents before children and siblings in order, overwriting hit each time, so the last
    /// match is the one drawn on top. An inactive object ends its whole branch. A null clip means
    /// unclipped, and since clip is passed by value, narrowing it in one branch leaves the
    /// siblings' alone.
    /// </summary>
    private static void Walk(GameObject obj, Vector2 point, RectF? clip, ref GameObject? hit)
    {
        if (!obj.ActiveSelf) return;
        if (obj.GetComponent<UiRect>() is { } rect)
        {
            var r = rect.Rect;
            // An image catches only while enabled and marked as a raycast target; a button or
            // scroll view catches by being there, even if the button is not interactable.
            bool catches = obj.GetComponent<UiImage>() is { RaycastTarget: true, Enabled: true } || obj.GetComponent<UiButton>() != null
                || obj.GetComponent<UiScrollView>() != null;
            if (catches && r.Contains(point) && (clip == null || clip.Value.Contains(point))) hit = obj;
            // The narrowed clip applies to the children. Nested scroll views intersect, so a point
            // must lie inside all of them.
            if (obj.GetComponent<UiScrollView>() != null) clip = clip == null ? r : clip.Value.Intersect(r);
        }
        for (int i = 0; i < obj.ChildCount; i++) Walk(obj.GetChild(i), point, clip, ref hit);
    }
}
