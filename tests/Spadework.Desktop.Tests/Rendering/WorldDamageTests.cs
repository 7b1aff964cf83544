/*
 * Checks which parts of the world are marked for redrawing when one frame's list of sprite draws
 * follows another. WorldDamage remembers the previous frame, so each test plans a first frame to
 * set the baseline, and every later Plan call is compared with the call before it. The results are
 * read from FullDamage for the whole viewport and from the returned boxes for single sprites. The
 * headless host only supplies real renderers to tell the sprites apart.
 */
using Raylib_cs;
using Spadework.Desktop.Rendering;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Color = Raylib_cs.Color;

namespace Spadework.Desktop.Tests.Rendering;

public sealed class WorldDamageTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SpriteRenderer _cloth, _a, _b, _c;

    public WorldDamageTests()
    {
        _cloth = Renderer("cloth", -1);
        _a = Renderer("a", 0);
        _b = Renderer("b", 1);
        _c = Renderer("c", 2);
    }

    public void Dispose() => _host.Dispose();

    private SpriteRenderer Renderer(string name, int order)
    {
        var renderer = _host.Scene.CreateObject(name).AddComponent<SpriteRenderer>();
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Raising the version while the position stays the same stands for a sprite whose picture
    /// changed in place.
    /// </summary>
    private static SpriteDraw At(SpriteRenderer renderer, float x, float y, int version = 1) =>
        new(renderer, 1, version, new Rectangle(0, 0, 10, 14), new Rectangle(x, y, 10, 14), 0, Color.White);

    /// <summary>
    /// The destination is given by its centre: 640 x 400 around (320, 200) spans the whole default
    /// viewport.
    /// </summary>
    private SpriteDraw Cloth(int version = 1) => new(_cloth, 2, version, new Rectangle(0, 0, 64, 64), new Rectangle(320, 200, 640, 400), 0, Color.White);

    /// <summary>
    /// A new list for each call keeps the boxes of earlier frames out of the checks.
    /// </summary>
    private static List<Rectangle> Plan(WorldDamage damage, SpriteDraw[] draws, int width = 640, int height = 400)
    {
        var boxes = new List<Rectangle>();
        damage.Plan(draws, width, height, boxes);
        return boxes;
    }

    private static bool Covers(List<Rectangle> boxes, float x, float y) =>
        boxes.Exists(b => x >= b.X && x <= b.X + b.Width && y >= b.Y && y <= b.Y + b.Height);

    [Fact]
    public void The_first_frame_a_new_size_and_a_changed_cloth_mark_the_whole_viewport_and_a_still_world_marks_nothing()
    {
        var damage = new WorldDamage();
        SpriteDraw[] frame = [Cloth(), At(_a, 100, 100), At(_b, 200, 100)];
        Plan(damage, frame);
        Assert.True(damage.FullDamage);

        Assert.Empty(Plan(damage, frame));
        Assert.False(damage.FullDamage);

        Plan(damage, frame, 800, 500);
        Assert.True(damage.FullDamage);

        // The size stays at 800 x 500 from the call before, so the cloth's version is the only
        // difference that can cause full damage.
        Plan(damage, [Cloth(version: 2), At(_a, 100, 100), At(_b, 200, 100)], 800, 500);
        Assert.True(damage.FullDamage);
    }

    [Fact]
    public void A_sprite_that_moves_comes_goes_or_changes_marks_where_it_was_and_where_it_is()
    {
        var damage = new WorldDamage();
        Plan(damage, [Cloth(), At(_a, 100, 100), At(_b, 200, 100)]);

        // Only a moves, from (100, 100) to (150, 300). Both places need drawing, the old one to
        // uncover what lay beneath, while b must stay unmarked.
        var moved = Plan(damage, [Cloth(), At(_a, 150, 300), At(_b, 200, 100)]);
        Assert.True(Covers(moved, 100, 100) && Covers(moved, 150, 300));
        Assert.False(Covers(moved, 200, 100));

        var came = Plan(damage, [Cloth(), At(_a, 150, 300), At(_b, 200, 100), At(_c, 400, 50)]);
        Assert.True(Covers(came, 400, 50));
        Assert.False(Covers(came, 150, 300) || Covers(came, 200, 100));

        // With b gone, c slides from fourth to third in the list. Its order relative to the
        // sprites that remain is the same, so it must not be marked.
        var went = Plan(damage, [Cloth(), At(_a, 150, 300), At(_c, 400, 50)]);
        Assert.True(Covers(went, 200, 100));
        Assert.False(Covers(went, 400, 50));

        var repainted = Plan(damage, [Cloth(), At(_a, 150, 300, version: 2), At(_c, 400, 50)]);
        Assert.True(Covers(repainted, 150, 300));
        Assert.False(Covers(repainted, 400, 50));
    }

    /// <summary>
    /// The order of the array is what counts here: the renderers keep their SortingOrder values
    /// while a and b swap places in the list.
    /// </summary>
    [Fact]
    public void A_sprite_that_changes_place_in_the_drawing_order_marks_its_box_though_it_did_not_move()
    {
        var damage = new WorldDamage();
        Plan(damage, [Cloth(), At(_a, 100, 100), At(_b, 105, 100), At(_c, 300, 300)]);

        // a is now drawn over b: the two overlapping cards must be drawn again; c, untouched, need not.
        var raised = Plan(damage, [Cloth(), At(_b, 105, 100), At(_a, 100, 100), At(_c, 300, 300)]);
        Assert.True(Covers(raised, 100, 100));
        Assert.False(Covers(raised, 300, 300));
    }
}
