using Spadework.Engine.Diagnostics;

namespace Spadework.Engine.Tests.Diagnostics;

public sealed class HeldLogTests
{
    [Fact]
    public void Lines_held_until_the_hand_over_come_first_as_notes_and_every_later_line_goes_straight_through()
    {
        var held = new HeldLog();
        var log = new CapturingLog();
        held.Log("read at start");
        held.LogError("ignored at start");

        held.HandTo(log, asNotes: true);
        // A file opened at start-up that fails to save at exit: its line must reach the log.
        held.LogError("could not save at exit");
        held.Log("a later note");

        Assert.Equal(["read at start", "ignored at start", "ERROR: could not save at exit", "a later note"], log.Lines);
    }
}
