/*
 * Runs the expert player through whole games without a scene, using PureMatch, and checks that its
 * moves are legal, repeatable and strong. The Played callback inspects each card against rules
 * worked out from the table, and the Deciding callback collects positions that are then put to
 * players with different thread counts. Results depend on the seeds alone, so a failure can be
 * replayed.
 */
using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.Game.Rules;

namespace Spadework.Tests.Game.Expert;

public class ExpertPlayTests
{
    /// <summary>
    /// Shared by the first two tests; the strength test leaves PureMatch to use its default player.
    /// </summary>
    private static readonly ExpertSettings Quick = new(CardDeals: 64, BidDeals: 200);

    [Fact]
    public void Every_card_of_whole_games_is_one_the_rules_allow_and_every_bid_is_in_range()
    {
        var levels = new[] { PlayLevel.Expert, PlayLevel.Expert, PlayLevel.Standard, PlayLevel.Expert };
        int cards = 0;
        var match = new PureMatch(levels, new ExpertPlayer(Quick))
        {
            Played = (table, card, _) =>
            {
                // Worked out here from the faces and the trick, apart from the model's own sets.
                var hand = table.HandOf(table.Turn);
                // Whole tricks are skipped by integer division: with 6 plays, 6 / 4 * 4 = 4 are
                // dropped and 2 remain. After 8 plays nothing remains, which means a lead.
                var trick = table.Plays.Skip(table.Plays.Count / 4 * 4).Select(p => p.Card).ToList();
                var allowed = TrickRules.Playable(trick.Count == 0, trick.Count == 0 ? 0 : hand.Count(c => c.Suit == trick[0].Suit),
                    hand.Count(c => c.Suit == CardType.Spade)) switch
                {
                    PlayableCards.LedSuit => hand.Where(c => c.Suit == trick[0].Suit).ToList(),
                    PlayableCards.Spades => hand.Where(c => c.Suit == CardType.Spade).ToList(),
                    _ => hand.ToList(),
                };
                Assert.Contains(card, allowed);
                Assert.InRange(table.Bids[0], 1, Decision.UserHighestBid);
                for (int s = 1; s < 4; s++) Assert.InRange(table.Bids[s], 1, Decision.BotHighestBid);
                cards++;
            },
        };
        for (long seed = 1; seed <= 6; seed++) match.Play(seed);
        // Six games of five rounds with 52 cards make 1560 calls, which shows that the checks
        // above ran for every card.
        Assert.Equal(6 * 5 * 52, cards);
    }

    [Fact]
    public void A_game_replays_from_its_seed_and_the_answer_is_the_same_on_any_number_of_threads()
    {
        var levels = new[] { PlayLevel.Expert, PlayLevel.Standard, PlayLevel.Expert, PlayLevel.Standard };
        var decisions = new List<MatchDecision>();
        var first = new PureMatch(levels, new ExpertPlayer(Quick)) { Deciding = decisions.Add }.Play(42);
        var again = new PureMatch(levels, new ExpertPlayer(Quick)).Play(42);
        Assert.Equal(first.Totals, again.Totals);
        // A different seed must give different totals, or the equality above would prove little.
        Assert.NotEqual(first.Totals, new PureMatch(levels, new ExpertPlayer(Quick)).Play(43).Totals);

        var one = new ExpertPlayer(Quick);
        var four = new ExpertPlayer(Quick with { Threads = 4 });
        // Every fifth decision is enough of a sample and keeps the number of repeated searches
        // down.
        foreach (var d in decisions.Where((_, i) => i % 5 == 0))
        {
            if (d.IsBid) Assert.Equal(one.ChooseBid(d.View, d.Seed, 1, 13), four.ChooseBid(d.View, d.Seed, 1, 13));
            else Assert.Equal(one.ChooseCard(d.View, d.Seed), four.ChooseCard(d.View, d.Seed));
        }
    }

    [Fact]
    public void One_Expert_scores_more_than_three_seats_on_the_bots_rules()
    {
        // A strength check, not the tournament: 40 seeded pure games.
        var levels = new[] { PlayLevel.Expert, PlayLevel.Standard, PlayLevel.Standard, PlayLevel.Standard };
        var totals = new double[4];
        for (long seed = 1; seed <= 40; seed++)
        {
            var result = new PureMatch(levels).Play(seed);
            for (int s = 0; s < 4; s++) totals[s] += result.Totals[s];
        }
        // Compared with the best of the other three seats, not their average: if that seat has
        // 100, the expert needs more than 120.
        Assert.True(totals[0] > totals.Skip(1).Max() * 1.2, $"totals {string.Join(", ", totals)}");
    }
}
