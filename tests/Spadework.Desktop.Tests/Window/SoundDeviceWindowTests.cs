using System.Numerics;

namespace Spadework.Desktop.Tests.Window;

/// <summary>The sound system's libraries come into the game's memory only once a sound is near, not at the idle menu.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundDeviceWindowTests
{
    private static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(10);

    [WindowFact]
    public void The_idle_menu_holds_no_sound_device_and_the_pointer_over_Play_opens_it()
    {
        using var session = WindowSession.Start(pointerAt: (0, 0));
        session.WaitForMenu();
        session.Input.MoveTo(new Vector2(20, session.Viewport.Height - 20));
        Thread.Sleep(1500);
        Assert.False(SoundSystemLoaded(session.Game.Id), "The sound system was loaded at the idle menu.");

        session.Input.MoveTo(session.Layout.Play);
        Assert.True(Poll.Until(OpenTimeout, () => SoundSystemLoaded(session.Game.Id)), "The pointer over Play did not open the sound device.");
        session.CloseAndAssertCleanExit();
    }

    // Whether or not a sound card is there, opening the device loads the sound system's library.
    private static bool SoundSystemLoaded(int pid) => File.ReadLines($"/proc/{pid}/maps").Any(line => line.Contains("libasound.so", StringComparison.Ordinal));
}
