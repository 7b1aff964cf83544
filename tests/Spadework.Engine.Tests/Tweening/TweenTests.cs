/*
 * Checks the tween engine by starting moves and value tweens on scene objects, advancing a
 * HeadlessHost, and reading positions, callbacks and counters. Two rules run through the tests:
 * the latest move of an object decides its position while superseded ones still complete on time,
 * and a finished tween's slot is used again. Because of that reuse, a Tween handle must affect
 * only the tween it was returned for.
 */
using System.Numerics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Tweening;

namespace Spadework.Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void A_move_reaches_its_target_and_calls_back_once()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("card");
        int done = 0;
        host.Engine.Tweens.MoveLocal(obj, new Vector3(1, 2, 0), 0.1f).OnComplete(() => done++);
        host.Step();
        // One frame is less than the 0.1 second duration, so the card must still be on its way.
        Assert.NotEqual(new Vector3(1, 2, 0), obj.LocalPosition);
        host.RunFor(0.2);
        Assert.Equal(new Vector3(1, 2, 0), obj.LocalPosition);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void The_later_of_two_moves_decides_where_the_object_rests()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("card");
        int earlierDone = 0;
        host.Engine.Tweens.MoveLocal(obj, new Vector3(0, -0.15f, 0), 0.3f).OnComplete(() => earlierDone++);
        // The later move is the shorter one. From 0.1 to 0.3 seconds only the superseded move is
        // still running, and it must not pull the card towards its own target.
        host.Engine.Tweens.MoveLocal(obj, new Vector3(0.3f, 0, 0), 0.1f);
        host.RunFor(0.5);
        Assert.Equal(new Vector3(0.3f, 0, 0), obj.LocalPosition);
        Assert.Equal(1, earlierDone); // superseded, yet still completes on time
    }

    [Fact]
    public void Endless_value_tween_repeats_from_the_start_until_killed()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var obj = host.Scene.CreateObject("indicator");
        var values = new List<float>();
        // Runs from 1 down to 0.1 in one second, so a quarter-second frame takes off 0.225: 0.775,
        // 0.55, 0.325. The fourth frame reaches the full second and reports 1 again, not 0.1.
        host.Engine.Tweens.Value(obj, 1f, 0.1f, 1f, values.Add).SetLoops(-1).SetEase(Spadework.Engine.Tweening.Ease.Linear);
        host.Steps(9);
        Assert.Equal(9, values.Count);
        Assert.Equal(0.775f, values[0], 3);
        Assert.Equal(1f, values[3], 3);     // wrapped: start value again
        Assert.Equal(0.775f, values[4], 3);
        // KillAll returns the number of tweens it ended, here the one endless tween.
        Assert.Equal(1, host.Engine.Tweens.KillAll(obj));
        host.Steps(3);
        Assert.Equal(9, values.Count);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_without_calling_back()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("card");
        int done = 0, updates = 0;
        host.Engine.Tweens.MoveWorld(obj, Vector3.One, 0.5f).OnComplete(() => done++);
        host.Engine.Tweens.Value(obj, 0, 1, 0.5f, _ => updates++).OnComplete(() => done++);
        host.Step();
        // The step above may already have reported a value, so the count is compared with this one
        // and not with zero.
        int updatesBefore = updates;
        obj.Destroy();
        host.RunFor(1);
        Assert.Equal(0, done);
        Assert.Equal(updatesBefore, updates);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_handle_kept_past_its_tweens_end_leaves_the_next_tween_alone()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("card");
        var first = host.Engine.Tweens.MoveLocal(obj, new Vector3(1, 0, 0), 0.1f);
        host.RunFor(0.2);
        Assert.False(first.IsRunning);
        // The finished tween's slot is filled again by the next one.
        int done = 0;
        var second = host.Engine.Tweens.MoveLocal(obj, new Vector3(2, 0, 0), 0.1f).OnComplete(() => done++);
        first.Kill();
        // If the old handle reached the second tween, its callback would add 10 to the count and
        // five loops would keep that tween going. A final count of exactly 1 rules out both.
        first.OnComplete(() => done += 10).SetLoops(5);
        Assert.True(second.IsRunning);
        host.RunFor(0.2);
        Assert.Equal(new Vector3(2, 0, 0), obj.LocalPosition);
        Assert.Equal(1, done);
        // A default handle belongs to no tween; killing it must do nothing and not throw.
        default(Tween).Kill();
        Assert.False(default(Tween).IsRunning);
    }

    [Fact]
    public void A_move_supersedes_every_earlier_move_of_its_object_and_none_of_another()
    {
        using var host = new HeadlessHost();
        var card = host.Scene.CreateObject("card");
        var other = host.Scene.CreateObject("other");
        var ends = new List<string>();
        host.Engine.Tweens.MoveLocal(card, new Vector3(5, 0, 0), 0.3f).OnComplete(() => ends.Add("first"));
        host.Engine.Tweens.MoveLocal(other, new Vector3(0, 7, 0), 0.3f);
        host.Step();
        host.Engine.Tweens.MoveLocal(card, new Vector3(6, 0, 0), 0.2f).OnComplete(() => ends.Add("second"));
        host.Step();
        // The latest one was killed: the earlier ones stay superseded, the next move decides again.
        host.Engine.Tweens.MoveLocal(card, new Vector3(9, 9, 0), 5f).Kill();
        host.Engine.Tweens.MoveLocal(card, new Vector3(1, 1, 0), 0.1f).OnComplete(() => ends.Add("third"));
        host.RunFor(0.5);
        Assert.Equal(new Vector3(1, 1, 0), card.LocalPosition);
        Assert.Equal(new Vector3(0, 7, 0), other.LocalPosition);
        // The durations shrink from 0.3 to 0.2 to 0.1 seconds while the starts are one frame
        // apart, so the moves complete in the reverse of their starting order.
        Assert.Equal(new[] { "third", "second", "first" }, ends);
    }

    [Fact]
    public void Finished_tweens_slots_are_filled_again()
    {
        using var host = new HeadlessHost();
        // ToArray matters: a lazy query would create 13 new objects on every loop over it.
        var cards = Enumerable.Range(0, 13).Select(i => host.Scene.CreateObject("card" + i)).ToArray();
        for (int round = 0; round < 4; round++)
        {
            foreach (var card in cards) host.Engine.Tweens.MoveLocal(card, card.LocalPosition + Vector3.UnitX, 0.2f);
            // No frame has passed since the first loop, so both targets start from the same
            // position. The second move wins, and each round lowers the card by 1 without moving
            // it along X.
            foreach (var card in cards) host.Engine.Tweens.MoveLocal(card, card.LocalPosition - Vector3.UnitY, 0.2f);
            // Longer than the 0.2 second moves, so all 26 slots are free before the next round; a
            // shorter run would need more slots.
            host.RunFor(0.3);
        }
        // Two moves per card at once, four times over: only the first time made slots.
        Assert.Equal(26, host.Engine.Tweens.SlotsMade);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
        Assert.Equal(new Vector3(0, -4, 0), cards[12].LocalPosition); // each later move decided
    }
}
