using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Window;

public sealed class ViewportTests
{
    [Theory]
    // A 9:16 window is all game screen.
    [InlineData(540, 960, 0, 540, 960)]
    // Wider windows get borders left and right, the screen centred at 9:16 of the height.
    [InlineData(1920, 1080, 656, 607, 1080)]
    [InlineData(900, 620, 276, 348, 620)]
    // Narrower (taller) windows keep their whole width and height: the layout grows downwards.
    [InlineData(400, 900, 0, 400, 900)]
    [InlineData(480, 854, 0, 480, 854)]
    // Degenerate sizes still give a drawable screen.
    [InlineData(0, 0, 0, 1, 1)]
    public void Fit_gives_the_largest_centred_rectangle_no_wider_than_9_16(int windowWidth, int windowHeight, int x, int width, int height)
    {
        var v = Viewport.Fit(windowWidth, windowHeight);
        Assert.Equal((x, 0, width, height), (v.X, v.Y, v.Width, v.Height));
        Assert.True(v.Width * 16 <= Math.Max(16, v.Height * 9));
    }

    [Fact]
    public void Window_positions_map_into_the_screen_by_its_corner()
    {
        var v = Viewport.Fit(1920, 1080);
        Assert.Equal(new System.Numerics.Vector2(10, 20), v.FromWindow(new System.Numerics.Vector2(666, 20)));
    }
}
