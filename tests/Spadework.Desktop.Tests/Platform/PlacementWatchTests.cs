/*
 * Feeds PlacementWatch made-up clock times and placements, so no window or real waiting is needed.
 * The first look sets the place counted as saved; later looks return null until a changed
 * placement has held still for SettleSeconds, then return it once. Each test builds its own watch
 * and passes times that only increase.
 */
using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Platform;

public sealed class PlacementWatchTests
{
    private static readonly WindowPlacement Opened = new(1280, 800, 100, 50, false);

    [Fact]
    public void A_drag_through_many_sizes_is_handed_on_once_when_it_has_settled_and_the_opening_place_never()
    {
        var watch = new PlacementWatch();
        Assert.Null(watch.Look(0, Opened));
        Assert.Null(watch.Look(5, Opened));
        Assert.Null(watch.SettlesIn(5));

        // A resize drag: a new size every frame for a second.
        double t = 10;
        for (int w = 1280; w > 1000; w -= 5, t += 1.0 / 60) Assert.Null(watch.Look(t, Opened with { Width = w, Height = 700 }));
        var last = Opened with { Width = 1000, Height = 700 };
        // Width 1000 is new, since the loop stops at 1005, so the wait starts over and SettlesIn
        // gives the full SettleSeconds.
        Assert.Null(watch.Look(t, last));
        Assert.Equal(PlacementWatch.SettleSeconds, watch.SettlesIn(t));
        Assert.Null(watch.Look(t + PlacementWatch.SettleSeconds / 2, last));
        Assert.Equal(last, watch.Look(t + PlacementWatch.SettleSeconds, last));
        Assert.Null(watch.Look(t + 2, last));
        Assert.Null(watch.SettlesIn(t + 2));
    }

    [Fact]
    public void A_move_and_full_screen_are_handed_on_and_a_move_back_to_where_it_was_saved_is_not()
    {
        var watch = new PlacementWatch();
        watch.Look(0, Opened);
        var moved = Opened with { X = 300, Y = 200 };
        watch.Look(1, moved);
        Assert.Equal(moved, watch.Look(2, moved));

        var full = moved with { Fullscreen = true };
        watch.Look(3, full);
        Assert.Equal(full, watch.Look(4, full));

        // X = 10 is replaced after 0.1 s by the placement last handed on, so nothing is left to
        // save at 7.
        watch.Look(5, moved with { X = 10 });
        watch.Look(5.1, full);
        Assert.Null(watch.Look(7, full));
    }
}
