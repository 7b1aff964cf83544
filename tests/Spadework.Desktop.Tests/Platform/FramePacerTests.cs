/*
 * Pins down how the frame loop decides whether to draw, how long to sleep after an iteration, and
 * whether and how long it may rest. Times are passed in as plain numbers, so no clock or window is
 * involved. The first class feeds signals to ShouldDraw and SleepAfter; the time given to
 * Presented is what the pulse limit is measured from. The second class checks the static pair
 * MayRest and RestFor, which deal with iterations in which nothing happened.
 */
using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Platform;

public sealed class FramePacerTests
{
    /// <summary>
    /// The defaults describe a change with no redraw, input, movement or tween, so a test names
    /// only the signals that differ from that.
    /// </summary>
    private static FrameSignals Signals(bool changed = true, bool redraw = false, bool input = false, bool moves = false, bool valueTweens = false) =>
        new(changed, redraw, input, moves, valueTweens);

    [Fact]
    public void Nothing_changed_means_no_frame_and_an_idle_sleep()
    {
        var pacer = new FramePacer();
        var idle = Signals(changed: false);
        Assert.False(pacer.ShouldDraw(10.0, idle));
        Assert.Equal(FramePacer.IdlePeriod, FramePacer.SleepAfter(10.0, 10.0, drew: false, idle), 6);
    }

    [Fact]
    public void A_window_that_lost_its_picture_is_drawn_even_when_the_scene_is_unchanged()
    {
        Assert.True(new FramePacer().ShouldDraw(0, Signals(changed: false, redraw: true)));
    }

    [Fact]
    public void Only_value_tweens_running_caps_the_rate_while_input_or_movement_draws_at_once()
    {
        var pacer = new FramePacer();
        pacer.Presented(1.0);
        var pulse = Signals(valueTweens: true);
        // Half a period after the frame presented at 1.0 the pulse is held back; one full period
        // after it, the next frame is due.
        Assert.False(pacer.ShouldDraw(1.0 + FramePacer.PulsePeriod / 2, pulse));
        Assert.True(pacer.ShouldDraw(1.0 + FramePacer.PulsePeriod, pulse));
        Assert.True(pacer.ShouldDraw(1.001, Signals(valueTweens: true, input: true)));
        Assert.True(pacer.ShouldDraw(1.001, Signals(moves: true)));
        // A one-off change with no tween at all (a card turned face up) is drawn at once too.
        Assert.True(pacer.ShouldDraw(1.001, Signals()));
    }

    [Fact]
    public void While_something_moves_the_loop_keeps_the_full_frame_rate()
    {
        var moving = Signals(moves: true);
        // The time already spent comes off the period: an iteration from 5.0 to 5.004 sleeps 0.004
        // less. From 5.0 to 5.05 nothing is left, and the sleep stops at its floor of 0.001.
        Assert.Equal(FramePacer.FullRatePeriod - 0.004, FramePacer.SleepAfter(5.0, 5.004, drew: true, moving), 6);
        // A frame that took longer than its period still yields a little.
        Assert.Equal(0.001, FramePacer.SleepAfter(5.0, 5.05, drew: true, moving), 6);
    }
}

public sealed class FramePacerRestTests
{
    private static FrameSignals Quiet => new(false, false, false, false, false);

    public static TheoryData<string, bool, FrameSignals, double?> Rests => new()
    {
        { "nothing happened", false, Quiet, null },
        { "a wait ends later", false, Quiet, 0.5 },
        { "a frame was drawn", true, Quiet, null },
        { "something changed but was not drawn yet", false, Quiet with { VisualChanged = true }, null },
        { "input came", false, Quiet with { HadInput = true }, null },
        { "a colour pulses", false, Quiet with { OnlyValueTweens = true }, null },
        { "a card moves", false, Quiet with { SomethingMoves = true }, null },
        { "the window lost its picture", false, Quiet with { WindowNeedsRedraw = true }, null },
        { "posted work or a wait is due now", false, Quiet, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Rests))]
    public void The_loop_rests_only_after_an_iteration_in_which_nothing_happened(string what, bool drew, FrameSignals signals, double? next)
    {
        // The expectation hangs on the label text, so renaming a resting row, or adding one, must
        // be matched here.
        bool expected = what is "nothing happened" or "a wait ends later";
        Assert.True(expected == FramePacer.MayRest(drew, signals, next), what);
    }

    /// <summary>
    /// Null means nothing is due, and with no source due the rest has no end. Otherwise the
    /// smallest value wins: 2.0, 3.0 and 0.5 give 0.5. An overdue -0.01 becomes 0.0 rather than a
    /// negative rest.
    /// </summary>
    [Theory]
    [InlineData(null, false, null, null, null)]
    [InlineData(2.0, false, null, null, 2.0)]
    [InlineData(2.0, true, null, null, FramePacer.ConditionLookPeriod)]
    [InlineData(null, false, 0.08, null, 0.08)]
    [InlineData(2.0, false, 3.0, 0.5, 0.5)]
    [InlineData(-0.01, false, null, null, 0.0)]
    public void A_rest_lasts_until_the_earliest_thing_due(double? next, bool condition, double? audio, double? watcher, double? expected)
    {
        Assert.Equal(expected, FramePacer.RestFor(next, condition, audio, watcher));
    }
}
