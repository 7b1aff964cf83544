using Spadework.Desktop.Platform;
using Xunit.Abstractions;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// Keys in the real window as people and scripts type them: several in one poll of the game, on German and French
/// layouts, and with the pointer and keys read from raylib instead of the X connection.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeysWindowTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    /// <summary>A seed whose first deal lets the user lead: the last card of the hand may start the trick.</summary>
    private const int UserLeadsSeed = 1;

    private const string BidStep = "IncrementDecrementUserBid";

    private readonly ITestOutputHelper _output;

    public KeysWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Keys_typed_faster_than_the_game_polls_each_count_once_and_plus_and_minus_follow_the_layout()
    {
        using var session = WindowSession.Start();
        var (log, input) = (session.Log, session.Input);
        session.WaitForMenu();

        // One Enter on the menu plays.
        input.Press("Return");
        int bidTurn = log.WaitFor("User Turn To Choose Bid", 0, StepTimeout);
        Assert.True(bidTurn >= 0, "One Enter on the menu did not start a game.\n" + log.Tail());

        // Each burst reaches the game between two of its polls, the same key within one millisecond.
        input.TypeAtOnce("Up", "Up", "Up");
        WaitForSteps(log, bidTurn, 3, "three Ups at once");
        input.UseLayout("de");
        input.TypeAtOnce("plus", "plus", "minus");
        WaitForSteps(log, bidTurn, 6, "+ + - on a German layout");
        input.UseLayout("fr");
        input.TypeAtOnce("minus", "minus", "plus");
        WaitForSteps(log, bidTurn, 9, "- - + on a French layout");
        input.UseLayout("us");
        input.Press("Return");
        int placed = log.WaitFor("user Bid = ", bidTurn, StepTimeout);
        Assert.True(placed >= 0, "Enter did not confirm the bid.\n" + log.Tail());
        // 1, three up, two up and one down, two down and one up.
        Assert.Equal("user Bid = 4", log.Lines()[placed]);
        Assert.Equal(9, log.Count(BidStep, bidTurn));

        session.CloseAndAssertCleanExit();
    }

    [WindowFact]
    public void With_the_pointer_and_keys_read_from_raylib_held_clicks_and_keys_still_play()
    {
        using var session = WindowSession.Start(seed: UserLeadsSeed,
            environment: new Dictionary<string, string> { [X11EventTap.PointerVariable] = X11EventTap.RaylibPointer });
        var (log, input, layout) = (session.Log, session.Input, session.Layout);
        session.WaitForMenu();
        Assert.True(log.Find(X11EventTap.PointerVariable + "=" + X11EventTap.RaylibPointer + ": ") >= 0,
            "The game does not say it reads the pointer from raylib.\n" + log.Tail());

        input.Click(layout.Play);
        int bidTurn = log.WaitFor("User Turn To Choose Bid", 0, StepTimeout);
        Assert.True(bidTurn >= 0, "A click on Play did not start a game.\n" + log.Tail());
        input.Click(layout.BidPlus);
        input.Click(layout.BidPlus);
        WaitForSteps(log, bidTurn, 2, "two clicks on +");
        // raylib knows keys by their place on a US keyboard; "+" and "-" still go by the layout's characters.
        input.UseLayout("de");
        input.Press("plus");
        input.Press("minus");
        input.Press("minus");
        WaitForSteps(log, bidTurn, 5, "+ - - on a German layout");
        input.UseLayout("us");
        input.Click(layout.BidConfirm);
        int placed = log.WaitFor("user Bid = ", bidTurn, StepTimeout);
        Assert.True(placed >= 0, "A click on Confirm did not place the bid.\n" + log.Tail());
        Assert.Equal("user Bid = 2", log.Lines()[placed]);

        int turn = log.WaitFor("Into UserTurnToThrowCard", placed, TimeSpan.FromSeconds(30));
        Assert.True(turn >= 0, "The user's turn to play never came.\n" + log.Tail());
        input.Click(layout.HandPoints[^1]);
        int clicked = log.WaitFor("Clicked Card = ", turn, StepTimeout);
        Assert.True(clicked >= 0, "A held click on a playable card played nothing.\n" + log.Tail());
        _output.WriteLine(log.Lines()[clicked]);

        session.CloseAndAssertCleanExit();
    }

    private static void WaitForSteps(GameLog log, int from, int steps, string what) =>
        Assert.True(Poll.Until(StepTimeout, () => log.Count(BidStep, from) >= steps),
            $"After {what}, the bid took {log.Count(BidStep, from)} steps, not {steps}.\n" + log.Tail());
}
