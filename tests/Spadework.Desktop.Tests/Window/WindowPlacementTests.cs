/*
 * Checks WindowPlacement without a window or display: reading its JSON, writing it back, and
 * deciding whether a remembered place is still on a screen.
 */
using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Window;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData("{\"width\":1000,\"height\":700,\"x\":12,\"y\":-3,\"fullscreen\":true}", 1000, 700, 12, -3, true)]
    [InlineData("{\"width\":1000,\"height\":700}", 1000, 700, null, null, false)]
    public void A_whole_file_reads_back(string text, int width, int height, int? x, int? y, bool fullscreen)
    {
        var placement = WindowPlacement.Parse(text, out var problem);
        Assert.Null(problem);
        Assert.Equal(new WindowPlacement(width, height, x, y, fullscreen), placement);
        // Round trip: what ToJson writes must parse to an equal placement, also where x and y are
        // null.
        Assert.Equal(placement, WindowPlacement.Parse(placement!.ToJson(), out _));
    }

    /// <summary>
    /// Place and flag may be left out, as above, but x without y is refused like a position out of
    /// range.
    /// </summary>
    [Theory]
    [InlineData("", "is not valid JSON")]
    [InlineData("[1000, 700]", "is not a JSON object")]
    [InlineData("{\"width\":\"1000\",\"height\":700}", "has no whole-number width and height")]
    [InlineData("{\"width\":1000.5,\"height\":700}", "has no whole-number width and height")]
    [InlineData("{\"width\":0,\"height\":700}", "has an absurd size 0 x 700")]
    [InlineData("{\"width\":1000,\"height\":99999}", "has an absurd size 1000 x 99999")]
    [InlineData("{\"width\":1000,\"height\":700,\"x\":10}", "has an absurd position")]
    [InlineData("{\"width\":1000,\"height\":700,\"x\":10,\"y\":2147483647}", "has an absurd position")]
    [InlineData("{\"width\":1000,\"height\":700,\"fullscreen\":\"yes\"}", "has a fullscreen that is not true or false")]
    public void A_damaged_or_absurd_file_is_refused_with_its_reason(string text, string reason)
    {
        Assert.Null(WindowPlacement.Parse(text, out var problem));
        // The reason has no subject, as the game's log line puts "it" before it: "ignored: it is
        // not valid JSON".
        Assert.Equal(reason, problem);
    }

    /// <summary>
    /// The window is 1000 wide. At x 1900 it shows 20 px on the left screen and 980 on the right
    /// one, so it counts; at x -990 only 10 px remain.
    /// </summary>
    [Theory]
    // On the left screen, on the right one, straddling both.
    [InlineData(100, 100, true)]
    [InlineData(2000, 300, true)]
    [InlineData(1850, 50, true)]
    // Only a sliver on screen, above every screen, below the lower one, far away.
    [InlineData(1900, 50, true)]
    [InlineData(-990, 10, false)]
    [InlineData(100, -40, false)]
    [InlineData(2000, 1075, false)]
    [InlineData(9000, 9000, false)]
    public void A_position_counts_as_on_screen_when_enough_of_the_top_edge_is_on_a_screen(int x, int y, bool onScreen)
    {
        // Side by side, the right one 1024 high: a top edge at y 1075 and x 2000 lies below it,
        // though the left screen reaches down to 1080.
        var screens = new[] { new ScreenArea(0, 0, 1920, 1080), new ScreenArea(1920, 0, 1280, 1024) };
        Assert.Equal(onScreen, new WindowPlacement(1000, 700, x, y, false).IsOnScreen(screens));
    }
}
