using Spadework.TestSupport;

namespace Spadework.Tests.Ui;

/// <summary>A frame in which nothing happens runs no component's per-frame step and allocates nothing.</summary>
public class IdleFrameTests
{
    public enum Moment { Menu, UsersTurn, BidPanel }

    public static TheoryData<Moment> Moments => new(Enum.GetValues<Moment>());

    [Theory]
    [MemberData(nameof(Moments))]
    public void An_idle_frame_updates_no_component_and_allocates_nothing(Moment moment)
    {
        using var game = new GameFixture(seed: 21);
        WaitForStartupChain(game);
        var table = new TableDriver(game);
        switch (moment)
        {
            case Moment.UsersTurn:
                table.Play();
                table.RunUntilUserMayPlay();
                break;
            case Moment.BidPanel:
                table.Play();
                table.RunUntilBidPanel();
                break;
        }
        // Whatever was on its way (the cards sinking, a sound) comes to rest; the turn indicator's pulse goes on.
        game.Host.RunFor(1.0);

        var scene = game.Host.Scene;
        long updates = scene.UpdatesRun;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) game.Host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, scene.UpdatesRun - updates);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The start-up chain's answers come from other threads and are run by the frame after they arrive: such a
    /// frame has work to do and is not idle, so the frames measured come after the chain's last line.
    /// </summary>
    private static void WaitForStartupChain(GameFixture game)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!game.Host.Log.Lines.Any(ServicesGame.IsChainEnd) || game.Engine.Dispatcher.HasPending)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "The start-up chain did not end:\n" + string.Join("\n", game.Host.Log.Lines));
            game.Host.Step();
            Thread.Sleep(1);
        }
    }
}
