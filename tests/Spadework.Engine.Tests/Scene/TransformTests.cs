using System.Numerics;
using Spadework.Engine.Hosting;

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
        seat.LocalPosition = new Vector3(2.1f, -1.4f, 0);
        seat.LocalRotation = rotation;
        seat.LocalScale = new Vector3(scale, scale, 1);
        var other = host.Scene.CreateObject("OtherSeat", table);
        other.LocalPosition = new Vector3(-2f, 3f, 0);
        other.LocalRotation = 45;
        var card = host.Scene.CreateObject("Card", other);
        card.LocalPosition = new Vector3(0.3f, 0.1f, 0);

        host.Engine.Tweens.MoveWorld(card, seat.WorldPosition, 0.5f);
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
        Assert.Equal(1f, before.X, 4);
        Assert.Equal(3f, before.Y, 4);
        var b = host.Scene.CreateObject("b");
        b.LocalScale = new Vector3(2, 2, 1);
        child.SetParent(b);
        Assert.Equal(before.X, child.WorldPosition.X, 4);
        Assert.Equal(before.Y, child.WorldPosition.Y, 4);
    }
}
