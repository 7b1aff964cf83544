/*
 * Pins down the pure rules of the game with tables of cases: who wins a trick, which cards may be
 * played, how bots bid and follow, how a round scores, how numbers are written and how seats rank.
 * The rule classes are called directly with plain values, so no table or scene is needed. C turns
 * the short card texts of the cases into CardFace values, and CultureScope sets a culture where
 * formatted text is compared.
 */
using Spadework.Game;
using Spadework.Game.Rules;
using Spadework.TestSupport;

namespace Spadework.Tests.Game;

public class RulesTests
{
    /// <summary>"S12" is the queen of spades, "H5" the five of hearts.</summary>
    private static CardFace C(string text)
    {
        var suit = text[0] switch
        {
            'S' => CardType.Spade,
            'H' => CardType.Heart,
            'C' => CardType.Club,
            'D' => CardType.Diamond,
            _ => throw new ArgumentException(text),
        };
        return new CardFace(suit, int.Parse(text[1..], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("H5 H13 S2 S12", 3)]
    [InlineData("H5 H13 D14 H14", 3)]
    [InlineData("H5 S2 H14 D14", 1)]
    [InlineData("S3 H14 S2 D13", 0)]
    [InlineData("C9 D14 H14 C2", 0)]
    [InlineData("D2 D3 D4 D5", 3)]
    [InlineData("S14 S2 S3 S4", 0)]
    public void The_highest_spade_wins_else_the_highest_card_of_the_suit_led(string plays, int winner)
    {
        // The winner is a position in the trick, with 0 for the leader, not a seat. In "H5 H13 D14
        // H14" the ace of diamonds is off suit and loses to the ace of hearts at position 3.
        Assert.Equal(winner, TrickRules.Winner(plays.Split(' ').Select(C).ToList()));
    }

    [Theory]
    [InlineData(true, 3, 2, PlayableCards.WholeHand)]
    [InlineData(false, 2, 4, PlayableCards.LedSuit)]
    [InlineData(false, 0, 1, PlayableCards.Spades)]
    [InlineData(false, 0, 0, PlayableCards.WholeHand)]
    public void Follow_suit_else_trump_else_anything(bool leads, int ofLedSuit, int spades, PlayableCards expected)
    {
        // The counts matter only to a seat that is not leading: the leader may play the whole
        // hand, even with spades in it.
        Assert.Equal(expected, TrickRules.Playable(leads, ofLedSuit, spades));
    }

    [Theory]
    // 3 spades, 4 hearts, 3 clubs, 3 diamonds, no ace: nothing earns a point.
    [InlineData("S13 S5 S2|H12 H9 H8 H3|C13 C4 C2|D11 D6 D3", 1)]
    [InlineData("S14 S13 S12 S11 S10 S9 S8|H14 H5|C14 C3|D14 D2", 7)]
    // Two hearts but only two spades: no short-suit point.
    [InlineData("S5 S4|H9 H8|C13 C12 C11 C10 C9|D13 D12 D11 D10", 1)]
    [InlineData("S14 S5 S4 S3||C13 C12 C11 C10 C9|D13 D12 D11 D10", 2)]
    // No spades: one point for that, and no short suit can count.
    [InlineData("|H14 H13 H12 H11|C14 C13 C12|D13 D9 D8 D7 D6 D5", 3)]
    // A single ace of hearts beside four spades counts twice.
    [InlineData("S9 S8 S7 S6|H14|C13 C12 C11 C10|D13 D12 D11 D10", 2)]
    public void Bots_bid_from_aces_voids_and_short_suits(string hand, int bid)
    {
        // Parts are spades, hearts, clubs and diamonds in that order, and an empty part is a void.
        // The second hand earns four aces and three two-card suits, 7 in all. The first and third
        // earn nothing yet bid 1, the lowest bid.
        var suits = hand.Split('|').Select(s => (IReadOnlyList<int>)s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => C(c).Value).ToList()).ToList();
        Assert.Equal(bid, BotBidRule.Bid(suits));
    }

    [Fact]
    public void A_short_suit_with_its_ace_earns_both_points_in_suit_order()
    {
        // The arrays hold the count and the highest value of each suit, with 0 for an empty one.
        // The lone ace of hearts earns two points and the missing clubs one; 4 spades to the nine
        // and 8 diamonds to the king earn none.
        var points = BotBidRule.Points(new[] { 4, 1, 0, 8 }, new[] { 9, 14, 0, 13 });
        Assert.Equal(new[] { new BidPoint(CardType.Heart, BidReason.Ace), new BidPoint(CardType.Heart, BidReason.ShortSuit), new BidPoint(CardType.Club, BidReason.Void) }, points);
    }

    [Theory]
    // Hearts led, the bot holds Q 7 3 of hearts.
    [InlineData(CardType.Heart, 12, 4, "H10", BotChoice.HighestOfLedSuit)]
    [InlineData(CardType.Heart, 12, 4, "H13", BotChoice.LowestOfLedSuit)]
    [InlineData(CardType.Heart, 12, 4, "S4", BotChoice.LowestOfLedSuit)]
    // Hearts led, no hearts, spades J and 5: only the values count, whatever the winning card's suit.
    [InlineData(CardType.Heart, null, 11, "H13", BotChoice.LowestSpade)]
    [InlineData(CardType.Heart, null, 11, "H9", BotChoice.HighestSpade)]
    [InlineData(CardType.Heart, null, 11, "S12", BotChoice.LowestSpade)]
    [InlineData(CardType.Heart, null, 11, "S8", BotChoice.HighestSpade)]
    // Spades led: the spade list is the led suit.
    [InlineData(CardType.Spade, 10, 10, "S7", BotChoice.HighestOfLedSuit)]
    [InlineData(CardType.Spade, 10, 10, "S12", BotChoice.LowestOfLedSuit)]
    [InlineData(CardType.Club, null, null, "C5", BotChoice.Random)]
    public void Bots_follow_by_suit_trump_and_the_winning_card(CardType led, int? highestOfLed, int? highestSpade, string winning, BotChoice expected)
    {
        // A null means the bot holds no card of that suit. With the queen of hearts it plays high
        // over the ten but low under the king, and low under any spade, which no heart can beat.
        Assert.Equal(expected, BotCardRule.Follow(led, highestOfLed, highestSpade, C(winning)));
    }

    [Theory]
    [InlineData(4, 2, "-4")]
    [InlineData(3, 3, "3")]
    [InlineData(3, 5, "3.2")]
    [InlineData(1, 10, "1.9")]
    [InlineData(1, 11, "1.1")]
    [InlineData(1, 13, "1.12")]
    [InlineData(3, 13, "3.1")]
    [InlineData(1, 0, "-1")]
    [InlineData(5, 5, "5")]
    [InlineData(2, 3, "2.1")]
    public void Round_scores_as_the_score_cell_shows_them(int bid, int tricks, string cell)
    {
        // Both cultures must give the same cell. From ten overtricks on they count as hundredths,
        // so 3 bid and 13 taken shows 3.1, the same text as 3 bid and 4 taken.
        foreach (var culture in new[] { "en-US", "de-DE" })
        {
            using var scope = new CultureScope(culture);
            Assert.Equal(cell, NumberText.Shortest(ScoreRule.Score(bid, tricks)));
        }
    }

    [Theory]
    [InlineData(3f, "3.0")]
    [InlineData(-4f, "-4.0")]
    [InlineData(6.2f, "6.2")]
    [InlineData(12.34f, "12.3")]
    [InlineData(-1.12f, "-1.1")]
    public void Totals_have_one_decimal_with_a_point_in_every_culture(float total, string text)
    {
        using var scope = new CultureScope("de-DE");
        Assert.Equal(text, NumberText.Total(total));
        Assert.Equal("0/3", NumberText.TricksOverBid(0, 3));
    }

    [Theory]
    [InlineData(0f, 3f, "0/3")]
    [InlineData(3f, 0f, "3/0")]
    [InlineData(13f, 8f, "13/8")]
    [InlineData(15f, 15f, "15/15")]
    [InlineData(16f, 2f, "16/2")]
    [InlineData(2.5f, 3f, "2.5/3")]
    [InlineData(-1f, 2f, "-1/2")]
    [InlineData(-0f, 1f, "-0/1")]
    public void A_seats_tricks_over_its_bid_read_the_same_every_time(float tricks, float bid, string text)
    {
        using var scope = new CultureScope("de-DE");
        Assert.Equal(text, NumberText.TricksOverBid(tricks, bid));
        // Asked a second time because a repeated pair must give the same text as the first call.
        // Negative zero is the delicate case: -0f equals 0f when compared, yet must read "-0".
        Assert.Equal(text, NumberText.TricksOverBid(tricks, bid));
        Assert.Equal(NumberText.Shortest(tricks) + "/" + NumberText.Shortest(bid), NumberText.TricksOverBid(tricks, bid));
    }

    [Theory]
    [InlineData(new[] { 5f, 9f, 2f, 1f }, new[] { 1, 0, 2, 3 })]
    // The user ties with Top: the higher seat index ranks first.
    [InlineData(new[] { 9f, 1f, 9f, 2f }, new[] { 2, 0, 3, 1 })]
    // Two bots tie: Left above Top.
    [InlineData(new[] { 1f, 0f, 4f, 4f }, new[] { 3, 2, 0, 1 })]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, new[] { 3, 2, 1, 0 })]
    public void Seats_rank_by_total_with_the_higher_seat_first_on_a_tie(float[] totals, int[] ranking)
    {
        var seats = Enumerable.Range(0, 4).ToList();
        // Totals 9, 1, 9, 2 rank as 2, 0, 3, 1: seats 0 and 2 tie and the higher index goes first.
        // With all totals equal the order is simply reversed.
        Assert.Equal(ranking, SeatRanking.Rank(seats, s => totals[s]));
        // Index 4 is past the last seat and gives an empty name instead of an exception.
        Assert.Equal(new[] { "You", "Right", "Top", "Left", "" }, new[] { 0, 1, 2, 3, 4 }.Select(SeatRanking.NameOf));
    }
}
