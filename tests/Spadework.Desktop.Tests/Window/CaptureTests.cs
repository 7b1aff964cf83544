using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// The capture every window test uses, with failures put in the way: a busy X server's transient error is
/// retried and the picture still comes; one that never goes away ends the capture with the reason, in bounded time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CaptureTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private const string Transient = "import-im6.q16: unable to read X window image `0x200002': Resource temporarily unavailable @ error/xwindow.c/XImportImage/4977.";

    [WindowFact]
    public void A_transient_capture_error_is_retried_and_one_that_stays_fails_with_its_reason()
    {
        using var display = XvfbDisplay.Start();
        using var game = GameProcess.Start(display.Name);
        int imports = 0, failFirst = 0;
        var x = new XTools(display.Name, (program, args) =>
        {
            if (program == "import" && Interlocked.Increment(ref imports) <= Volatile.Read(ref failFirst)) return (1, Transient);
            return XTools.RunTool(display.Name, program, args);
        });
        var window = x.FindWindow(DesktopWindow.Title, StartTimeout)
            ?? throw new Xunit.Sdk.XunitException("No window titled Spadework appeared.\n" + game.StandardError);

        // Two failures, then the real capture: the caller sees only the picture.
        Volatile.Write(ref failFirst, 2);
        var (width, height) = x.WindowSize(window);
        var shot = x.Capture(window);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.Equal(3, imports);

        // A failure that does not go away: every try is made, then the reason comes out.
        imports = 0;
        Volatile.Write(ref failFirst, int.MaxValue);
        var started = DateTime.UtcNow;
        var error = Assert.Throws<CaptureFailedException>(() => x.Capture(window));
        Assert.Equal(XTools.CaptureAttempts, imports);
        Assert.Contains("Resource temporarily unavailable", error.Message);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(10), "the capture gave up too late");
    }
}
