/*
 * Checks what one seat may know of a round: the suits others have shown they lack, the cards still
 * held, and the deals sampled to fit both. The first test deals hands with DealAround and plays
 * two cards itself. The others put their assertions in the Played callback of a PureMatch, so
 * these run inside Play on positions a simulated match reaches, and Replay rebuilds such a round
 * with other hidden hands. A callback that never ran would pass unnoticed, so counters are checked
 * after Play.
 */
using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.Game.Rules;
using static Spadework.Tests.Game.Expert.Positions;

namespace Spadework.Tests.Game.Expert;

public class SeatViewTests
{
    [Theory]
    // Spades led: a heart shows no spades.
    [InlineData("S5 H3", 2, "S")]
    // Hearts led: a club shows no hearts and no spades; a spade shows only no hearts.
    [InlineData("H5 C3", 2, "HS")]
    [InlineData("H5 S3", 2, "H")]
    // Following suit shows nothing.
    [InlineData("H5 H3", 2, "")]
    public void A_seat_that_does_not_follow_is_seen_to_lack_the_suit_and_spades_too_unless_it_trumps(string trick, int seat, string lacks)
    {
        // Seat 1 leads; seat 2 answers. Seat 0 looks.
        var cards = Cards(trick);
        var hands = DealAround(new Dictionary<int, List<CardFace>> { [1] = new() { cards[0] }, [2] = new() { cards[1] } }, voidOf: seat, lacks);
        var round = new KnownRound(1, hands, firstLeader: 1);
        round.Play(cards[0]);
        round.Play(cards[1]);
        // Lacks is a bit mask with one bit per suit. The letters in a case are distinct, so adding
        // their bits equals or-ing them, and an empty string gives 0.
        int expected = lacks.Select(l => 1 << (int)Card(l + "2").Suit).Sum();
        var view = round.ViewFor(0);
        Assert.Equal(expected, view.Lacks[seat]);
        Assert.Equal(0, view.Lacks[1]);
        // Seats 1 and 2 have each played one card of 13; seats 0 and 3 have played none.
        Assert.Equal(new[] { 13, 12, 12, 13 }, view.Held);
    }

    [Fact]
    public void Hidden_hands_changed_to_fit_the_view_give_the_same_view_and_the_same_choice()
    {
        var engine = new ExpertPlayer(new ExpertSettings(CardDeals: 64, BidDeals: 200));
        // Positions from a seeded game: every fifth card.
        var match = new PureMatch(new[] { PlayLevel.Standard, PlayLevel.Expert, PlayLevel.Standard, PlayLevel.Standard });
        var random = new DecisionRandom(7);
        var checkedPositions = 0;
        match.Played = (table, _, _) =>
        {
            // Keeps the positions after 3, 8, 13 and so on up to 48 plays: ten a round, at most 50
            // in the match.
            if (table.Plays.Count % 5 != 3) return;
            int seat = table.Turn;
            var view = table.ViewFor(seat);
            var other = new HandSampler(view).Sample(ref random);
            var changed = Replay(table, other);
            // A sample that happens to equal the real deal would compare a round with itself and
            // prove nothing, so it is not counted.
            if (!Enumerable.Range(0, 4).Any(s => other.Hands[s] != table.Model.Hands[s])) return;
            var otherView = changed.ViewFor(seat);
            Assert.Equal(view, otherView);
            // Both calls get the same seed, 11, so a different card could only come from the view.
            Assert.Equal(engine.ChooseCard(view, 11), engine.ChooseCard(otherView, 11));
            checkedPositions++;
        };
        match.Play(5);
        Assert.True(checkedPositions > 30);
    }

    [Fact]
    public void Sampled_deals_give_each_seat_its_number_of_cards_and_nothing_it_has_shown_it_lacks()
    {
        var random = new DecisionRandom(3);
        int sampled = 0;
        var match = new PureMatch(new[] { PlayLevel.Standard, PlayLevel.Standard, PlayLevel.Standard, PlayLevel.Standard });
        match.Played = (table, _, _) =>
        {
            var view = table.ViewFor(table.Turn);
            var sampler = new HandSampler(view);
            for (int k = 0; k < 5; k++)
            {
                var deal = sampler.Sample(ref random);
                ulong all = 0;
                for (int s = 0; s < 4; s++)
                {
                    Assert.Equal(view.Held[s], CardBits.Count(deal.Hands[s]));
                    // The running union must not meet the next hand, or one card would have been
                    // dealt to two seats.
                    Assert.Equal(0UL, all & deal.Hands[s]);
                    all |= deal.Hands[s];
                    for (int suit = 0; suit < 4; suit++)
                        if ((view.Lacks[s] & (1 << suit)) != 0) Assert.Equal(0UL, deal.Hands[s] & CardBits.Suit(suit));
                }
                Assert.Equal(view.Hand, deal.Hands[view.Seat]);
                // With the hands disjoint, this shows that no unplayed card was left out and no
                // played card dealt again.
                Assert.Equal(CardBits.Deck & ~deal.Played, all);
                sampled++;
            }
        };
        for (long seed = 1; seed <= 3; seed++) match.Play(seed);
        // 3 matches of 5 rounds, 52 cards a round and 5 samples a card: 3900.
        Assert.Equal(3 * 5 * 52 * 5, sampled);
    }

    [Fact]
    public void A_view_from_the_cards_gone_and_the_trick_on_the_table_equals_the_view_from_every_play()
    {
        int compared = 0;
        var match = new PureMatch(new[] { PlayLevel.Standard, PlayLevel.Standard, PlayLevel.Standard, PlayLevel.Standard });
        match.Played = (table, _, _) =>
        {
            var full = table.ViewFor(table.Turn);
            // The remainder is the unfinished trick: after 14 plays, 2 cards are on the table and
            // 12 are gone.
            int onTable = table.Plays.Count % 4;
            var gone = table.Plays.Take(table.Plays.Count - onTable).Select(p => p.Card).ToList();
            var taken = Enumerable.Range(0, 4).Select(s => table.Model.Taken[s]).ToArray();
            // The cards gone carry no seats, so who failed to follow cannot be worked out from
            // them; the voids and tricks taken are passed in.
            var summary = new SeatView(full.Seat, table.Round, table.HandOf(full.Seat).ToArray(), table.Bids, taken, gone, full.Lacks,
                table.Model.Leader, table.Plays.Skip(table.Plays.Count - onTable).ToList());
            Assert.Equal(full, summary);
            compared++;
        };
        match.Play(9);
        Assert.Equal(5 * 52, compared);
    }

    /// <summary>The same plays from the start, with the hidden hands as <paramref name="now"/> holds them.</summary>
    private static KnownRound Replay(KnownRound table, RoundModel now)
    {
        var start = new List<CardFace>[4];
        // A starting hand is what the seat holds in the sampled model plus what it has already
        // played, so the same plays can be repeated in order.
        for (int s = 0; s < 4; s++)
            start[s] = CardBits.Faces(now.Hands[s]).Concat(table.Plays.Where(p => p.Seat == s).Select(p => p.Card)).ToList();
        var round = new KnownRound(table.Round, start, table.FirstLeader);
        for (int s = 0; s < 4; s++) round.Bid(s, table.Bids[s]);
        foreach (var play in table.Plays) round.Play(play.Card);
        return round;
    }

    /// <summary>Four hands holding the given cards, the seat <paramref name="voidOf"/> with no card of the suits in <paramref name="lacks"/> besides its own play.</summary>
    private static List<CardFace>[] DealAround(Dictionary<int, List<CardFace>> fixedCards, int voidOf, string lacks)
    {
        var hands = Enumerable.Range(0, 4).Select(s => fixedCards.TryGetValue(s, out var c) ? new List<CardFace>(c) : new List<CardFace>()).ToArray();
        var banned = lacks.Select(l => Card(l + "2").Suit).ToHashSet();
        var rest = Enumerable.Range(0, 52).Select(CardBits.Face).Where(c => !hands.Any(h => h.Contains(c))).ToList();
        // Banned suits are dealt first, while the other seats have room. For "HS" the 25 hearts
        // and spades left fill seats 0 and 1 (13 and 12 places), and the clubs and diamonds go to
        // seats 2 and 3. In the other order a banned card could find only the void seat open, and
        // First would throw.
        foreach (var card in rest.Where(c => banned.Contains(c.Suit)).Concat(rest.Where(c => !banned.Contains(c.Suit))))
        {
            int seat = Enumerable.Range(0, 4).First(s => hands[s].Count < 13 && !(s == voidOf && banned.Contains(card.Suit)));
            hands[seat].Add(card);
        }
        return hands;
    }
}
