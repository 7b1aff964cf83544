/*
 * Checks GameState as a value whose steps each return the next state, and the codec that stores
 * it. The helpers build a position in the order the rules require: Dealt makes the deal, Bid
 * places four bids, PlayFirstLegal plays cards and collects tricks. From there the tests try steps
 * that must throw IllegalStepException, score a whole round, or write the game and read it back.
 * Results have to be reassigned, as the helpers do, for a step to count.
 */
using Spadework.Engine.Platform;
using Spadework.Game;
using Spadework.Game.Play;
using Spadework.Game.Rules;
using Spadework.Game.Saving;

namespace Spadework.Tests.Game;

/// <summary>The game value's steps: what they allow, what they refuse, and the stored form that replays them.</summary>
public class GameStateTests
{
    /// <summary>A round dealt from seed 7 with every bid placed, as the table deals it.</summary>
    private static GameState Dealt(out DealtCards dealt, int seed = 7)
    {
        // Only the deal is made here; callers add the bids through Bid. The draw count is read
        // after dealing, so the state records the draws the deal used.
        var random = new GameRandom(seed);
        dealt = Dealing.Deal(random);
        return GameState.New(seed, 0).Deal(dealt.Start, dealt.Hands, 0, random.Draws);
    }

    private static GameState Bid(GameState game)
    {
        // Bids are accepted only in turn, so they begin at the round's start seat and wrap: a
        // start of 2 gives 2, 3, 0, 1.
        int start = game.Round!.Start;
        for (int k = 0; k < 4; k++) game = game.Bid((start + k) % 4, 2, game.Draws);
        return game;
    }

    /// <summary>Plays the first legal card at every turn, collecting each trick, until <paramref name="cards"/> are down.</summary>
    private static GameState PlayFirstLegal(GameState game, int cards)
    {
        for (int i = 0; i < cards; i++)
        {
            // A full trick is collected only when another card is to follow. After 4, 8 or 52
            // cards the last trick therefore still lies on the table, and the caller must collect
            // it; after 21, five are collected and one card is down.
            if (game.Table.Count == 4) game = game.Collect(game.Draws);
            game = game.PlayCard(game.Turn, game.Playable[0], game.Draws);
        }
        return game;
    }

    public static TheoryData<string, Func<GameState, GameState>> IllegalSteps()
    {
        // Each case reaches its position by legal steps and then breaks the named rule. The bid of
        // 8 must come from a seat other than 0, so when seat 0 starts it bids 1 first and seat 1
        // makes the refused bid. The card not held comes from the next seat's hand, and the fifth
        // card is tried by the leader while four still lie uncollected.
        var data = new TheoryData<string, Func<GameState, GameState>>
        {
            { "out of turn", g => g.Bid((g.Round!.Start + 1) % 4, 2, 0) },
            { "a bid of 0", g => g.Bid(g.Round!.Start, 0, 0) },
            { "a computer bid of 8", g => g.Round!.Start == 0 ? g.Bid(0, 1, 0).Bid(1, 8, 0) : g.Bid(g.Round!.Start, 8, 0) },
            { "a card before the bids", g => g.PlayCard(g.Round!.Start, g.Hand(g.Round!.Start)[0], 0) },
            { "a card not held", g => { var b = Bid(g); int t = b.Turn; return b.PlayCard(t, b.Hand((t + 1) % 4)[0], 0); } },
            { "a card out of turn", g => { var b = Bid(g); int t = (b.Turn + 1) % 4; return b.PlayCard(t, b.Hand(t)[0], 0); } },
            { "a collection of three cards", g => PlayFirstLegal(Bid(g), 3).Collect(0) },
            { "a fifth card", g => { var b = PlayFirstLegal(Bid(g), 4); return b.PlayCard(b.Leader, b.Hand(b.Leader)[0], 0); } },
            { "a scoring before the thirteenth trick", g => PlayFirstLegal(Bid(g), 8).ScoreRound(0) },
            { "a deal while the round runs", g => g.Deal(0, g.Round!.Deal.Select(h => (IReadOnlyList<CardFace>)h).ToArray(), 0, 0) },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(IllegalSteps))]
    public void A_step_the_rules_do_not_allow_is_refused(string what, Func<GameState, GameState> step)
    {
        var game = Dealt(out _);
        // The exception must also carry a message, so a refusal states a reason.
        Assert.True(Assert.Throws<IllegalStepException>(() => step(game)).Message.Length > 0, what);
    }

    [Fact]
    public void A_card_that_does_not_follow_suit_is_refused_where_the_hand_could_follow()
    {
        // Find a trick in which the seat to play could follow and holds another suit as well.
        var game = Bid(Dealt(out _));
        // Twelve tricks are enough to search: in the thirteenth each hand is down to one card,
        // which leaves no second card to refuse.
        for (int i = 0; i < 48; i++)
        {
            if (game.Table.Count == 4) game = game.Collect(game.Draws);
            var hand = game.Hand(game.Turn);
            var off = hand.Where(c => !game.Playable.Contains(c)).ToArray();
            // A lead has no suit to follow, so an empty table is passed over.
            if (game.Table.Count > 0 && off.Length > 0)
            {
                Assert.Throws<IllegalStepException>(() => game.PlayCard(game.Turn, off[0], 0));
                return;
            }
            game = game.PlayCard(game.Turn, game.Playable[0], game.Draws);
        }
        // Without this the test would pass having checked nothing.
        Assert.Fail("no seat could have broken suit in this deal");
    }

    [Fact]
    public void A_whole_round_scores_by_the_rule_and_shows_the_voids_it_revealed()
    {
        // The 52nd card leaves the thirteenth trick on the table, so it is collected before the
        // scoring.
        var game = PlayFirstLegal(Bid(Dealt(out _)), 52).Collect(0).ScoreRound(0);
        var score = game.Round!.Score!;
        Assert.Equal(13, score.Tricks.Sum());
        // The 2 is the bid that the Bid helper placed for every seat.
        for (int s = 0; s < 4; s++) Assert.Equal(ScoreRule.Score(2, score.Tricks[s]), score.Scores[s]);
        // This is the game's first round, so the totals equal its scores.
        Assert.Equal(score.Scores, game.Totals);
        // Every seat that broke suit is known to lack the suit it did not follow.
        var plays = game.Round.Plays;
        var lacks = game.Lacks;
        for (int i = 0; i < plays.Length; i++)
        {
            // Plays run four to a trick, so this finds the trick's lead: play 6 looks back to play
            // 4.
            var led = plays[i - i % 4].Card.Suit;
            // Lacks holds a bit mask for each seat, with the suit's enum value as the bit
            // position.
            if (plays[i].Card.Suit != led) Assert.NotEqual(0, lacks[plays[i].Seat] & (1 << (int)led));
        }
    }

    [Fact]
    public void The_stored_form_reads_back_as_the_same_game_and_refuses_hands_the_seed_did_not_deal()
    {
        // Stopping at 21 cards puts a trick in progress into the stored form, besides five
        // collected ones.
        var game = PlayFirstLegal(Bid(Dealt(out var dealt)), 21);
        var bytes = GameStateCodec.Write(game);
        var read = GameStateCodec.Read(bytes, out string? problem, out _);
        Assert.Null(problem);
        // Equality is judged by writing the game again and comparing bytes, then by the saved
        // layout of both games.
        Assert.Equal(bytes, GameStateCodec.Write(read!));
        Assert.Equal(SavedGameCodec.Write(game.ToLayout()), SavedGameCodec.Write(read!.ToLayout()));

        // The user's hand swapped with another seat's: 52 different cards still, but not the deal of this seed.
        var hands = game.Round!.Deal.Select(h => (IReadOnlyList<CardFace>)h.ToArray()).ToArray();
        (hands[0], hands[1]) = (hands[1], hands[0]);
        // The seed and start seat are kept and no bid follows, so the swapped hands are what the
        // reader has to object to.
        var edited = GameStateCodec.Write(GameState.New(game.Seed, 0).Deal(dealt.Start, hands, 0, 53));
        Assert.Null(GameStateCodec.Read(edited, out problem, out bool impossible));
        Assert.True(impossible);
        Assert.Contains("not those its seed deals", problem, StringComparison.Ordinal);

        // A card moved into a trick it could not have been played in.
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        // The second play answers a lead. The replacement is a card of another suit that the same
        // seat still holds, and the check is skipped if it has none.
        var first = game.Round.Plays[1];
        var other = game.Hand(first.Seat).FirstOrDefault(c => c.Suit != first.Card.Suit);
        if (other != default)
        {
            string swapped = text.Replace($"[{first.Seat},\"{first.Card}\",", $"[{first.Seat},\"{other}\",", StringComparison.Ordinal);
            // Guards the edit itself: if the stored text no longer matched the pattern, nothing
            // would be replaced and the unchanged game would be read.
            Assert.NotEqual(text, swapped);
            Assert.Null(GameStateCodec.Read(System.Text.Encoding.UTF8.GetBytes(swapped), out problem, out impossible));
            Assert.True(impossible);
        }
    }
}
