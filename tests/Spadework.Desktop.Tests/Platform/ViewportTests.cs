using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Platform;

public sealed class ViewportTests
{
    [Theory]
    // The game lays itself out for any window: its screen is the whole window, whatever the shape.
    [InlineData(1280, 800, 1280, 800)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(400, 1020, 400, 1020)]
    [InlineData(540, 960, 540, 960)]
    // Degenerate sizes still give a drawable screen.
    [InlineData(0, 0, 1, 1)]
    public void Fit_is_the_whole_window(int windowWidth, int windowHeight, int width, int height)
    {
        var v = Viewport.Fit(windowWidth, windowHeight);
        Assert.Equal((0, 0, width, height), (v.X, v.Y, v.Width, v.Height));
    }
}
