/*
 * Builds saved games by hand and checks how SavedGameCheck judges them and how the codecs carry
 * them through JSON. Dealt is the base from which MidTrick and AfterFirstTrick are derived, and
 * the bad cases change one of these valid games. Impossible positions go straight to
 * SavedGameCheck.Problem, which must name the fault, while bad last tricks go as JSON through
 * KeptGameCodec, which must drop the trick and keep the game. Expected messages name exact cards,
 * so they depend on Face and on the deal.
 */
using Spadework.Game;
using Spadework.Game.Rules;
using Spadework.Game.Saving;

namespace Spadework.Tests.Saving;

public class SavedGameCheckTests
{
    /// <summary>
    /// Numbers the deck from 0 to 51, thirteen cards a suit with ranks 2 to 14: k = 8 gives suit 0
    /// and 8 % 13 + 2 = 10, the spade 10, and k = 14 gives suit 1 and rank 3, the heart 3.
    /// </summary>
    private static CardFace Face(int k) => new((CardType)(k / 13), k % 13 + 2);

    /// <summary>Round 1 just dealt from seat 1: card k went to seat k mod 4, so every seat holds some of each suit.</summary>
    public static SavedGame Dealt() => new(
        SavedGame.CurrentVersion, Seed: 42, Draws: 53, Round: 1, Start: 1, Leader: 1, Scored: false,
        Hands: Enumerable.Range(0, 4).Select(s => (IReadOnlyList<CardFace>)Enumerable.Range(0, 52).Where(k => k % 4 == s).Select(Face).ToArray()).ToArray(),
        Orders: Enumerable.Range(0, 4).Select(_ => (IReadOnlyList<int>)Enumerable.Range(1, 13).ToArray()).ToArray(),
        Table: Array.Empty<TablePlay>(), Bids: new int[4], Tricks: new int[4], Rounds: Array.Empty<FinishedRound>(), Totals: new float[4]);

    /// <summary>Round 2, every seat has bid, seat 1 led the spade 3 and seat 2 followed with the spade 4.</summary>
    private static SavedGame MidTrick()
    {
        var dealt = Dealt();
        var hands = dealt.Hands.Select(h => h.ToList()).ToArray();
        var lead = Face(1);
        var follow = Face(2);
        hands[1].Remove(lead);
        hands[2].Remove(follow);
        var orders = dealt.Orders.ToArray();
        // The spade 3 (k = 1) and spade 4 (k = 2) are the first cards of their hands, so order
        // number 1 leaves with each, and hand and orders both keep 12 entries.
        orders[1] = orders[1].Skip(1).ToArray();
        orders[2] = orders[2].Skip(1).ToArray();
        // Bid 3 with 3 tricks scores 3, bid 2 with 5 scores 2.3, bid 1 with none scores -1 and bid
        // 4 with 5 scores 4.1. The tricks must add up to 13.
        var round1 = new FinishedRound(new[] { 3, 2, 1, 4 }, new[] { 3, 5, 0, 5 }, new[] { 3f, 2.3f, -1f, 4.1f });
        return dealt with
        {
            Round = 2,
            Hands = hands,
            Orders = orders,
            Table = new[] { new TablePlay(1, lead, 1), new TablePlay(2, follow, 1) },
            Bids = new[] { 2, 2, 3, 1 },
            Rounds = new[] { round1 },
            Totals = round1.Scores.ToArray(),
        };
    }

    /// <summary>
    /// Round 1 after its first trick (seat 1 led the spade 3, seat 2, 3 and 0 followed with the spades 4, 5 and 6):
    /// seat 0 took it and has led the spade 10 to the next one.
    /// </summary>
    public static SavedGame AfterFirstTrick()
    {
        var dealt = Dealt();
        var trick = new[] { new TakenPlay(1, Face(1)), new TakenPlay(2, Face(2)), new TakenPlay(3, Face(3)), new TakenPlay(0, Face(4)) };
        var lead = new TablePlay(0, Face(8), 3);
        // All 52 cards stay accounted for: four in the taken trick, one on the table, 11 in seat
        // 0's hand and 12 in each other hand.
        var gone = trick.Select(p => p.Card).Append(lead.Card).ToHashSet();
        var hands = dealt.Hands.Select(h => (IReadOnlyList<CardFace>)h.Where(c => !gone.Contains(c)).ToArray()).ToArray();
        return dealt with
        {
            Leader = 0,
            Hands = hands,
            Orders = hands.Select(h => (IReadOnlyList<int>)Enumerable.Range(1, h.Count).ToArray()).ToArray(),
            Table = new[] { lead },
            Bids = new[] { 2, 2, 3, 1 },
            Tricks = new[] { 1, 0, 0, 0 },
            LastTrick = new TakenTrick(trick, Winner: 0),
        };
    }

    /// <summary>
    /// The change gets a copy of the seat's hand, which it may edit in place, but the list it
    /// returns is the one used. The seat's orders are renumbered from 1 to the new count, so they
    /// always fit the hand.
    /// </summary>
    private static SavedGame WithHand(SavedGame g, int seat, Func<List<CardFace>, List<CardFace>> change)
    {
        var hands = g.Hands.Select(h => (IReadOnlyList<CardFace>)h.ToList()).ToArray();
        hands[seat] = change(hands[seat].ToList());
        var orders = g.Orders.ToArray();
        orders[seat] = Enumerable.Range(1, hands[seat].Count).ToArray();
        return g with { Hands = hands, Orders = orders };
    }

    [Fact]
    public void Dealt_and_mid_trick_games_pass_and_come_back_the_same_through_their_json()
    {
        foreach (var game in new[] { Dealt(), MidTrick(), AfterFirstTrick(), BeforeTheLead() })
        {
            Assert.Null(SavedGameCheck.Problem(game));
            Assert.Null(SavedGameCheck.LastTrickProblem(game));
            byte[] bytes = SavedGameCodec.Write(game);
            var read = SavedGameCodec.Read(bytes, out string? problem, out bool newer, out string? lastTrickProblem);
            Assert.Null(problem);
            Assert.Null(lastTrickProblem);
            Assert.False(newer);
            // Comparing the bytes of a second write covers everything the codec writes, without
            // relying on how the record compares its lists.
            Assert.Equal(bytes, SavedGameCodec.Write(read!));
            Assert.Equal(game.LastTrick?.Plays, read!.LastTrick?.Plays);
            Assert.Equal(game.LastTrick?.Winner, read.LastTrick?.Winner);
        }
    }

    [Fact]
    public void The_last_trick_is_an_optional_member_and_a_file_without_it_reads_with_none()
    {
        string json = System.Text.Encoding.UTF8.GetString(SavedGameCodec.Write(AfterFirstTrick()));
        // Must match the codec's output to the character. The Contains below proves it, since
        // Replace would otherwise leave the text unchanged without failing.
        const string member = ",\"lastTrick\":{\"plays\":[{\"seat\":1,\"card\":\"S3\"},{\"seat\":2,\"card\":\"S4\"},{\"seat\":3,\"card\":\"S5\"},{\"seat\":0,\"card\":\"S6\"}],\"winner\":0}";
        Assert.Contains("\"tricks\":[1,0,0,0]" + member + ",\"rounds\":", json, StringComparison.Ordinal);

        // As a build before the last trick wrote it: the same game, one member less.
        string older = json.Replace(member, "", StringComparison.Ordinal);
        Assert.Equal(older, System.Text.Encoding.UTF8.GetString(SavedGameCodec.Write(AfterFirstTrick() with { LastTrick = null })));
        var read = SavedGameCodec.Read(System.Text.Encoding.UTF8.GetBytes(older), out string? problem, out _, out string? lastTrickProblem);
        Assert.Null(problem);
        Assert.Null(lastTrickProblem);
        Assert.Null(read!.LastTrick);
        Assert.Null(SavedGameCheck.Problem(read));
        Assert.Null(SavedGameCheck.LastTrickProblem(read));
    }

    private static string Json(SavedGame game) => System.Text.Encoding.UTF8.GetString(SavedGameCodec.Write(game));

    /// <summary>
    /// The change gets a copy of the plays in play order: p[0] is seat 1's spade 3, p[1] seat 2's
    /// spade 4, p[2] seat 3's spade 5 and p[3] seat 0's spade 6. Winner 0 is right because the 6 is
    /// the highest.
    /// </summary>
    private static SavedGame WithTrick(Func<TakenPlay[], TakenPlay[]> change, int winner = 0)
    {
        var g = AfterFirstTrick();
        return g with { LastTrick = new TakenTrick(change(g.LastTrick!.Plays.ToArray()), winner) };
    }

    /// <summary>The same, with seat 0's spade 10 back in its hand: nothing on the table yet.</summary>
    private static SavedGame BeforeTheLead()
    {
        // Seat 0 is back to 12 cards like the others, and with an empty table the leader can be
        // changed without also putting the table out of seat order.
        var g = WithHand(AfterFirstTrick(), 0, h => { h.Insert(2, Face(8)); return h; });
        return g with { Table = Array.Empty<TablePlay>() };
    }

    /// <summary>Seat 2 keeps its spade 4 and gives the trick its heart 3.</summary>
    private static SavedGame HeartWhileHoldingSpades()
    {
        // The heart 3 (14 % 4 = 2, so seat 2 holds it) and the spade 4 swap places between hand
        // and trick, which keeps the hand size and the 52 cards intact.
        var g = WithHand(AfterFirstTrick(), 2, h => { h[h.IndexOf(Face(14))] = Face(2); return h; });
        return g with { LastTrick = new TakenTrick(g.LastTrick!.Plays.Select(p => p.Seat == 2 ? p with { Card = Face(14) } : p).ToArray(), 0) };
    }

    /// <summary>
    /// Each row holds a label, a maker of the JSON and a fragment of the expected reason. The last
    /// three rows edit the written text; the one for plays changes both ends of the list, so the
    /// JSON stays well formed and just the kind of value is wrong. Start = 2 breaks a rule because
    /// one trick has been taken, so the last trick is also the first.
    /// </summary>
    public static TheoryData<string, Func<string>, string> BadLastTricks() => new()
    {
        { "out of seat order", () => Json(WithTrick(p => new[] { p[0], p[2], p[1], p[3] })), "not in seat order" },
        { "three cards", () => Json(WithTrick(p => p.Take(3).ToArray())), "3 cards in the last trick" },
        { "a card also in a hand", () => Json(WithTrick(p => { p[2] = p[2] with { Card = Face(7) }; return p; })), "S9 of the last trick is also in play" },
        { "a card also on the table", () => Json(WithTrick(p => { p[3] = p[3] with { Card = Face(8) }; return p; })), "S10 of the last trick is also in play" },
        { "a card twice in it", () => Json(WithTrick(p => { p[2] = p[2] with { Card = Face(2) }; return p; })), "S4 of the last trick is also in play" },
        { "a winner the rule does not give", () => Json(WithTrick(p => p, winner: 3)), "given to seat 3 where seat 0 took it" },
        { "a winner that does not lead now", () => Json(BeforeTheLead() with { Leader = 1 }), "taken by seat 0 where seat 1 leads" },
        { "a card against the rule", () => Json(HeartWhileHoldingSpades()), "H3 of the last trick was played against the rule" },
        { "the first trick led by another seat than the deal's", () => Json(AfterFirstTrick() with { Start = 2 }), "first trick not led by the seat the deal chose" },
        { "before any trick was taken", () => Json(Dealt() with { LastTrick = AfterFirstTrick().LastTrick }), "before any trick was taken" },
        { "a card not in its form", () => Json(AfterFirstTrick()).Replace("\"card\":\"S3\"", "\"card\":\"S1\"", StringComparison.Ordinal), "not a card: \"S1\"" },
        { "plays that are not a list", () => Json(AfterFirstTrick()).Replace("\"plays\":[", "\"plays\":{\"x\":[", StringComparison.Ordinal).Replace("],\"winner\"", "]},\"winner\"", StringComparison.Ordinal), "\"plays\" is not a list" },
        { "no winner", () => Json(AfterFirstTrick()).Replace(",\"winner\":0", "", StringComparison.Ordinal), "\"winner\" is missing" },
    };

    /// <summary>
    /// A bad last trick does not count as damage: the reason appears in DroppedLastTrick, and the
    /// game that is left must still pass the full check.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLastTricks))]
    public void A_last_trick_that_is_not_the_one_taken_is_left_out_and_the_game_kept(string what, Func<string> json, string problem)
    {
        Assert.NotNull(what);
        var codec = new KeptGameCodec();
        var kept = codec.Decode(System.Text.Encoding.UTF8.GetBytes(json()), out string? damage);
        Assert.Null(damage);
        Assert.False(codec.Refused);
        Assert.NotNull(kept.Game);
        Assert.Null(kept.Game.LastTrick);
        Assert.Contains(problem, codec.DroppedLastTrick, StringComparison.Ordinal);
        Assert.Null(SavedGameCheck.Problem(kept.Game));
    }

    /// <summary>
    /// Some rows even out a second fault so that the intended one is reported. For the wrong hand
    /// size, seat 0's spade 2 moves to seat 1: the hands are 12 and 14, but the total stays 52. For
    /// the wrong score, the total becomes 1 as well, so the sum still fits. The 14 tricks are 3 + 6
    /// + 0 + 5, with a score of 2.4 that does match bid 2 and 6 tricks.
    /// </summary>
    public static TheoryData<string, Func<SavedGame>, string> Impossible() => new()
    {
        { "a card twice", () => WithHand(Dealt(), 1, h => { h[0] = Face(0); return h; }), "S2 is there twice" },
        { "53 cards", () => WithHand(Dealt(), 1, h => { h.Add(Face(0)); return h; }), "53 cards in play where 52 are left" },
        { "a hand of the wrong size", () => WithHand(WithHand(Dealt(), 0, h => h.Skip(1).ToList()), 1, h => { h.Add(Face(0)); return h; }), "seat 0 holds 12 cards" },
        { "a user's bid of 9", () => MidTrick() with { Bids = new[] { 9, 2, 3, 1 } }, "bid 9 is out of range" },
        { "a bot's bid of 8", () => MidTrick() with { Bids = new[] { 2, 8, 3, 1 } }, "bid 8 is out of range" },
        { "a bid placed out of turn", () => Dealt() with { Bids = new[] { 0, 0, 3, 0 } }, "bids not placed in turn" },
        { "round 0", () => Dealt() with { Round = 0 }, "round 0 is out of range" },
        { "more draws than any run makes", () => Dealt() with { Draws = SavedGameCheck.MaxDraws + 1 }, "a count of 100000001 draws" },
        { "drawing orders out of the deal's", () => Dealt() with { Orders = Dealt().Orders.Select(o => (IReadOnlyList<int>)o.Reverse().ToArray()).ToArray() }, "out of the deal's order" },
        { "round 6", () => Dealt() with { Round = 6 }, "round 6 is out of range" },
        { "totals that do not add up", () => MidTrick() with { Totals = new[] { 3f, 2.3f, -1f, 4.2f } }, "the totals do not add up" },
        { "a score its bid and tricks do not give", () => MidTrick() with { Rounds = new[] { new FinishedRound(new[] { 3, 2, 1, 4 }, new[] { 3, 5, 0, 5 }, new[] { 3f, 2.3f, 1f, 4.1f }) }, Totals = new[] { 3f, 2.3f, 1f, 4.1f } }, "a score of 1 for bid 1 and 0 tricks" },
        { "a round of 14 tricks", () => MidTrick() with { Rounds = new[] { new FinishedRound(new[] { 3, 2, 1, 4 }, new[] { 3, 6, 0, 5 }, new[] { 3f, 2.4f, -1f, 4.1f }) }, Totals = new[] { 3f, 2.4f, -1f, 4.1f } }, "14 tricks in all" },
        { "a scored round missing", () => MidTrick() with { Rounds = Array.Empty<FinishedRound>(), Totals = new float[4] }, "0 scored rounds in round 2" },
        { "the table out of seat order", () => MidTrick() with { Leader = 2 }, "not in seat order" },
        { "a card against the rule", () => AgainstTheRule(), "against the rule of legal play" },
        { "cards before the bids", () => MidTrick() with { Bids = new[] { 0, 2, 3, 0 } }, "cards played before every seat bid" },
        { "a newer version's fields read as this one's", () => Dealt() with { Version = 2 }, "version 2" },
        { "the fifth round scored", () => Dealt() with { Round = 5, Scored = true }, "the game is over" },
    };

    /// <summary>Seat 2 holds spades but follows the spade lead with a heart.</summary>
    private static SavedGame AgainstTheRule()
    {
        var g = MidTrick();
        // This is the heart 3. It goes to the table and the spade 4 returns to the hand, so the
        // seat still holds 12 cards and none is doubled.
        var heart = g.Hands[2].First(c => c.Suit == CardType.Heart);
        var table = new[] { g.Table[0], new TablePlay(2, heart, 1) };
        var swapped = WithHand(g, 2, h => { h.Remove(heart); h.Add(g.Table[1].Card); return h; });
        return swapped with { Table = table };
    }

    [Theory]
    [MemberData(nameof(Impossible))]
    public void Impossible_games_are_refused_with_what_is_wrong(string what, Func<SavedGame> make, string problem)
    {
        Assert.NotNull(what);
        // Contains also fails on null, so a game that the check lets through fails the test.
        Assert.Contains(problem, SavedGameCheck.Problem(make()), StringComparison.Ordinal);
    }

    /// <summary>
    /// Read must return null with a problem and leave newer false, so that damage is not taken for
    /// a file of a newer version.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":\"1\",\"seed\":1}")]
    [InlineData("{\"version\":0}")]
    public void Files_not_in_the_form_are_damaged(string text)
    {
        Assert.Null(SavedGameCodec.Read(System.Text.Encoding.UTF8.GetBytes(text), out string? problem, out bool newer));
        Assert.NotNull(problem);
        Assert.False(newer);
    }

    [Fact]
    public void A_newer_version_is_told_apart_from_damage_and_bad_cards_are_damage()
    {
        var newer = System.Text.Encoding.UTF8.GetString(SavedGameCodec.Write(Dealt())).Replace("\"version\":1", "\"version\":7", StringComparison.Ordinal);
        Assert.Null(SavedGameCodec.Read(System.Text.Encoding.UTF8.GetBytes(newer), out _, out bool isNewer));
        Assert.True(isNewer);
        // Ranks run from 2 to 14 without a leading zero, so S1, S15, S03 and H100 fail on the
        // rank, S has none, and X is no suit.
        foreach (var bad in new[] { "S1", "S15", "X3", "S03", "S", "H100" })
            Assert.Throws<FormatException>(() => SavedGameCodec.ParseCard(bad));
        Assert.Equal(new CardFace(CardType.Diamond, 10), SavedGameCodec.ParseCard("D10"));
    }
}
