/*
 * Drives scene objects through a headless host and checks where they end up in world space. Two
 * tests compare positions to four decimals, after a tween between differently turned parents and
 * after a change of parent. The third puts a tree of twelve objects through a seeded random run
 * and compares the engine's kept matrices and tap areas with plain reference versions. Those
 * references, Afresh and PlainContains, work from local values and the parent chain and never read
 * LocalToWorld, so a stale matrix cannot hide in both sides of a comparison.
 */
using System.Numerics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;

namespace Spadework.Engine.Tests.Scene;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(90f, 0.8f)]
    [InlineData(180f, 1.3f)]
    [InlineData(-90f, 0.5f)]
    public void An_object_moved_to_a_seats_world_position_ends_exactly_there(float rotation, float scale)
    {
        using var host = new HeadlessHost();
        var table = host.Scene.CreateObject("Table");
        table.LocalScale = new Vector3(0.82f, 0.82f, 0.82f);
        var seat = host.Scene.CreateObject("Seat", table);
        // The seat's own turn and scale do not shift its origin: only the table's scale acts on
        // this position, so the target lies (1.722, -1.148) from the table's origin in all four
        // cases.
        seat.LocalPosition = new Vector3(2.1f, -1.4f, 0);
        seat.LocalRotation = rotation;
        seat.LocalScale = new Vector3(scale, scale, 1);
        var other = host.Scene.CreateObject("OtherSeat", table);
        other.LocalPosition = new Vector3(-2f, 3f, 0);
        // The card starts under a parent turned by 45 degrees, so a tween that wrote world
        // coordinates into LocalPosition would end in the wrong place.
        other.LocalRotation = 45;
        var card = host.Scene.CreateObject("Card", other);
        card.LocalPosition = new Vector3(0.3f, 0.1f, 0);

        host.Engine.Tweens.MoveWorld(card, seat.WorldPosition, 0.5f);
        // Runs past the tween's 0.5 so that the end value is checked, not a frame on the way.
        host.RunFor(0.6);

        Assert.Equal(seat.WorldPosition.X, card.WorldPosition.X, 4);
        Assert.Equal(seat.WorldPosition.Y, card.WorldPosition.Y, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position()
    {
        using var host = new HeadlessHost();
        var a = host.Scene.CreateObject("a");
        a.LocalPosition = new Vector3(1, 2, 0);
        a.LocalRotation = 90;
        var child = host.Scene.CreateObject("c", a);
        child.LocalPosition = new Vector3(1, 0, 0);
        var before = child.WorldPosition;
        // A quarter turn takes the child's (1, 0) to (0, 1); adding the parent's (1, 2) gives (1,
        // 3).
        Assert.Equal(1f, before.X, 4);
        Assert.Equal(3f, before.Y, 4);
        var b = host.Scene.CreateObject("b");
        b.LocalScale = new Vector3(2, 2, 1);
        // No second argument is passed, so this checks the default of SetParent. Under a parent
        // scaled by 2, staying at (1, 3) needs a local position of (0.5, 1.5).
        child.SetParent(b);
        Assert.Equal(before.X, child.WorldPosition.X, 4);
        Assert.Equal(before.Y, child.WorldPosition.Y, 4);
    }

    /// <summary>
    /// Matrices are kept per object until it or one above it moves. After every change of a random run (moves,
    /// turns, scales and reparenting at every depth, with reads of only part of the tree in between), each object's
    /// matrix equals the one worked out afresh through its parents, bit for bit, and a tap area finds what the
    /// inverse of that matrix finds.
    /// </summary>
    [Fact]
    public void Kept_matrices_match_the_ones_worked_out_afresh_after_any_change()
    {
        using var host = new HeadlessHost();
        // The fixed seed makes a failing run repeat with the same steps.
        var random = new Random(7);
        var objects = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            // Parents come from the objects already made, so the tree starts without loops and
            // only the first object is sure to be a root.
            var parent = i == 0 ? null : objects[random.Next(objects.Count)];
            var obj = host.Scene.CreateObject("o" + i, parent);
            obj.AddComponent<BoxTapArea>().Size = new Vector2(1.2f, 0.8f);
            objects.Add(obj);
        }

        for (int step = 0; step < 400; step++)
        {
            var obj = objects[random.Next(objects.Count)];
            switch (random.Next(5))
            {
                case 0: obj.LocalPosition = new Vector3(Next(random, 3), Next(random, 3), 0); break;
                case 1: obj.LocalRotation = Next(random, 180); break;
                case 2: obj.LocalScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 1); break;
                case 3:
                    var to = objects[random.Next(objects.Count)];
                    // An object must not go under itself or under one of its own descendants, as
                    // that would close a loop and Afresh would never end. One allowed pick in four
                    // makes the object a root instead.
                    if (to != obj && !to.IsChildOf(obj)) obj.SetParent(random.Next(4) == 0 ? null : to, worldPositionStays: random.Next(2) == 0);
                    break;
                default:
                    obj.WorldPosition = new Vector3(Next(random, 3), Next(random, 3), 0);
                    break;
            }
            // Read some objects only, so kept and stale matrices mix in the tree before the next change.
            var read = objects[random.Next(objects.Count)];
            // The comparison has no tolerance, so Afresh has to multiply in the same order as the
            // engine; a regrouped product can differ in the last bits.
            Assert.Equal(Afresh(read), read.LocalToWorld);
            // Steps 9, 19 and so on up to 399 check the whole tree, which makes 40 full checks.
            if (step % 10 != 9) continue;
            var point = new Vector2(Next(random, 4), Next(random, 4));
            foreach (var o in objects)
            {
                Assert.Equal(Afresh(o), o.LocalToWorld);
                Assert.Equal(PlainContains(o, point), o.GetComponent<BoxTapArea>()!.Contains(point));
            }
        }
    }

    /// <summary>
    /// NextSingle lies in [0, 1), so the result lies in [-range, range): with range 3, 0 gives -3
    /// and 0.5 gives 0.
    /// </summary>
    private static float Next(Random random, float range) => (random.NextSingle() * 2 - 1) * range;

    private static Matrix3x2 Afresh(GameObject o)
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // turn, then move, and after that the parent's matrix.
        var local = Matrix3x2.CreateScale(o.LocalScale.X, o.LocalScale.Y)
                    * Matrix3x2.CreateRotation(o.LocalRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(o.LocalPosition.X, o.LocalPosition.Y);
        return o.Parent == null ? local : local * Afresh(o.Parent);
    }

    private static bool PlainContains(GameObject o, Vector2 world)
    {
        var area = o.GetComponent<BoxTapArea>()!;
        // A matrix that cannot be inverted counts as a miss.
        if (!Matrix3x2.Invert(Afresh(o), out var inverse)) return false;
        var local = Vector2.Transform(world, inverse) - area.Offset;
        // Size is the full extent and the edges count as inside: a width of 1.2 reaches from -0.6
        // to 0.6 around the offset.
        return MathF.Abs(local.X) <= area.Size.X / 2f && MathF.Abs(local.Y) <= area.Size.Y / 2f;
    }
}
