/*
 * Checks bidding from both sides: the user's panel with its limits and reset, and the bots' bids
 * with their order, timing, value and log lines. Most of it runs a seeded game through
 * TableDriver, and the bot rule is recomputed in BotBid so that a bot's text and myBid can be
 * compared with an independent count. The last test skips the game flow, deals a hand-picked hand
 * straight to one seat and compares the whole log.
 */
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Game;

public class BiddingTests
{
    [Fact]
    public void The_bid_panel_keeps_the_number_from_1_to_8_and_opens_at_1_again_next_round()
    {
        using var game = new GameFixture(5);
        var table = new TableDriver(game);
        var bid = game.Scene.Bid;
        table.ClickPlay();
        table.RunUntilUserBids();

        Assert.Same(CanvasUIScript.instance.bidPanel, UIManager.currentlyActivePanel);
        Assert.True(game.Host.Log.Contains("User Turn To Choose Bid"));
        Assert.False(bid.Minus.Interactable);
        Assert.True(bid.Plus.Interactable);
        // The panel opens at 1 with Minus disabled, so this click must change nothing and log
        // nothing.
        game.Host.Click(bid.Minus);
        Assert.Equal("1", bid.Number.Text);
        Assert.False(game.Host.Log.Contains("Decrement"));

        // From 1, seven of the nine clicks count (1 + 7 = 8) and the last two fall on a disabled
        // button, hence seven log lines. The way down mirrors this.
        for (int i = 0; i < 9; i++) game.Host.Click(bid.Plus);
        Assert.Equal("8", bid.Number.Text);
        Assert.Equal(7, game.Host.Log.Count("Increment"));
        Assert.False(bid.Plus.Interactable);
        Assert.True(bid.Minus.Interactable);
        for (int i = 0; i < 9; i++) game.Host.Click(bid.Minus);
        Assert.Equal("1", bid.Number.Text);
        Assert.Equal(7, game.Host.Log.Count("Decrement"));
        Assert.False(bid.Minus.Interactable);
        // Goes back up to 8 so that the reset to 1 after Confirm can be seen.
        for (int i = 0; i < 7; i++) game.Host.Click(bid.Plus);

        game.Host.Click(bid.Confirm);
        var user = table.Seat(0);
        Assert.Equal(8f, user.myBid);
        Assert.Equal("0/8", user.playerBidText.Text);
        Assert.True(game.Host.Log.Contains("user Bid = 8"));
        Assert.False(CanvasUIScript.instance.bidPanel.ActiveSelf);
        Assert.Null(UIManager.currentlyActivePanel);
        Assert.True(ZebGameManager.isUserPlacedBid);
        Assert.Equal("1", bid.Number.Text);
        // The bidding notices the placed bid on a later frame, not inside the click, so its log
        // line needs a step.
        game.Host.Step();
        Assert.True(game.Host.Log.Contains("COMPLETE USER CHOOSED BID"));

        table.PlayOutRound(new Random(5));
        table.ContinueToNextRound();
        table.RunUntilUserBids();
        Assert.Equal("1", bid.Number.Text);
        Assert.False(bid.Minus.Interactable);
        Assert.True(bid.Plus.Interactable);
    }

    /// <summary>
    /// Each row pairs a seed with the seat it draws first. The user, seat 0, thus bids second (r =
    /// 3), last (r = 1) and first (r = 0).
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(1, 0)]
    public void Bids_go_round_the_table_from_the_random_seat_half_a_second_apart(int seed, int r)
    {
        using var game = new GameFixture(seed);
        var table = new TableDriver(game);
        var host = game.Host;
        table.ClickPlay();
        Assert.Equal(r, table.Manager.randomlyChoosedPlayer);
        // When each seat's turn began (a bot bids at once; the user's panel opens) and when its bid was placed.
        var turnAt = new double[4];
        var bidAt = new double[4];
        double frame = host.FrameSeconds;

        for (int k = 0; k < 4; k++)
        {
            // Seats bid in rising order and wrap round: from r = 3 the order is 3, 0, 1, 2.
            int s = (r + k) % 4;
            var text = table.Seat(s).playerBidText;
            if (s == 0)
            {
                table.RunUntilUserBids();
                turnAt[s] = host.Time;
                // The bidding waits for the user as long as it takes.
                host.RunFor(3);
                // Seat 1 follows the user, so its text must still be untouched after the wait.
                // When the user bids last (k = 3), seat 1 has already bid and the check does not
                // apply.
                if (k < 3) Assert.Equal("0/0", table.Seat(1).playerBidText.Text);
                table.Bid(2);
                bidAt[s] = host.Time;
            }
            else
            {
                // A bot's text leaves 0/0 in the frame in which it bids, so one moment serves as
                // both the start of its turn and its bid.
                Assert.True(host.RunUntil(() => text.Text != "0/0", 30));
                turnAt[s] = bidAt[s] = host.Time;
                Assert.Equal("0/" + BotBid(table.Seat(s)), text.Text);
                Assert.Equal(BotBid(table.Seat(s)), table.Seat(s).myBid);
                Assert.True(host.Log.Contains("TOTAL BID IS = " + BotBid(table.Seat(s))));
                Assert.True(host.Log.Contains("==== PlaceBoatBid Player ===" + table.Manager.players[s].Name));
            }
            for (int later = k + 1; later < 4; later++) Assert.Equal("0/0", table.Seat((r + later) % 4).playerBidText.Text);
            // (s + 3) % 4 is the seat before s; the first bidder has none. The gap runs from that
            // seat's bid to this turn's start, so the user's three idle seconds do not count. The
            // upper bound allows for waits that end on whole frames.
            if (k > 0) Assert.InRange(turnAt[s] - bidAt[(s + 3) % 4], 0.5 - 1e-6, 0.5 + 2.5 * frame);
        }

        // Play must not have begun yet: the first throw also waits half a second after the last
        // bid, which for r = 3 is seat 2's.
        Assert.Equal(0, host.Log.Count("Into StartThrowingCardToTable = " + r));
        int last = (r + 3) % 4;
        Assert.True(host.RunUntil(() => host.Log.Contains("Into StartThrowingCardToTable = " + r), 5));
        Assert.InRange(host.Time - bidAt[last], 0.5 - 1e-6, 0.5 + 2.5 * frame);
        Assert.Equal(1, host.Log.Count("Into StartThrowingCardToTable = " + r));
    }

    /// <summary>The bots' rule, counted out again: voids, aces, and short suits beside more spades.</summary>
    private static float BotBid(PlayerManager seat)
    {
        int spades = seat.spadeCards.Count;
        int bid = 0;
        foreach (var suit in seat.AllCardLists)
        {
            // The void's point is added and the rest skipped, since Max would throw on an empty
            // suit.
            if (suit.Count == 0) { bid++; continue; }
            if (suit.Max(c => c.GetRequiredComponent<Card>().cardValue) == 14) bid++;
            // Adds to the ace's point: a lone ace beside four spades is worth two.
            if (suit.Count <= 2 && spades > suit.Count) bid++;
        }
        // A hand that earns no points still bids 1.
        return Math.Max(1, bid);
    }

    [Fact]
    public void A_bot_bid_logs_each_point_it_counts()
    {
        using var game = new GameFixture();
        var generator = CardGenerator.instance;
        generator.GenerateAllCards();
        var table = game.Host.Scene.Instantiate(CanvasUIScript.instance.gameParentPrefab);
        var seatObject = table.GetChild(1).GetChild(2);
        var seat = seatObject.GetRequiredComponent<PlayerManager>();
        // Four spades, the single ace of hearts, no clubs, eight diamonds.
        var cards = new[] { 0, 1, 2, 3, 25 }.Concat(Enumerable.Range(39, 8)).Select(k => generator.totalCards[k]);
        foreach (var c in cards) seat.SetMyCards(c);
        seat.SortMyCards();
        // Dealing and sorting may log too; clearing here lets the full list of lines be compared
        // exactly.
        game.Host.Log.Clear();

        seat.PlaceBoatBid();

        string list = seat.heartCards.ToString()!;
        // The points are one for the ace, one for the single heart beside four spades and one for
        // the missing clubs, 3 in all. The diamonds, eight cards up to the 9, add nothing. The
        // void's line is expected with the same list text as the hearts' line.
        Assert.Equal(
            new[]
            {
                "==== PlaceBoatBid Player ===Player_Top",
                "A Of " + generator.totalCards[25].Name,
                list + " has only 1 card and spade card is more so bid plus 1",
                list + " Has no cards so here plus 1 bid",
                "TOTAL BID IS = 3",
            },
            game.Host.Log.Lines);
        Assert.Equal("0/3", seat.playerBidText.Text);
        Assert.Equal(3f, seat.myBid);
    }
}
