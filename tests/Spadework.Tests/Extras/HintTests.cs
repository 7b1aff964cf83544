/*
 * Tests the advice given to the user: which card or bid is hinted, with what reason, and that
 * asking for it does not disturb the game. The rule and reason tests work on hands written as
 * text, which F and Hand parse and Round turns into a known deal. The others run a headless game,
 * press H or click the hint buttons, and compare the result with the Expert's own choice.
 * PlayRound plays the same seed with and without hints, so that its two records can be set side by
 * side.
 */
using Spadework.Engine.Input;
using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.Game.Rules;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Tests.Extras;

public class HintTests
{
    /// <summary>
    /// The first character gives the suit and the rest the value, so "S14" is the spade of value
    /// 14. Any letter other than S, H or C is read as a diamond.
    /// </summary>
    private static CardFace F(string text) => new(text[0] switch { 'S' => CardType.Spade, 'H' => CardType.Heart, 'C' => CardType.Club, _ => CardType.Diamond },
        int.Parse(text[1..], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A hand as suit lists, highest first, from "S14 S5 H12 ...".</summary>
    private static List<IReadOnlyList<CardFace>> Hand(string cards)
    {
        var faces = cards.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(F).ToList();
        // The position in the outer list is the suit's number, so a suit without cards still needs
        // its empty list: "C9 D4" gives two lists of one card and two empty ones.
        return Enumerable.Range(0, 4).Select(t => (IReadOnlyList<CardFace>)faces.Where(f => (int)f.Suit == t).OrderByDescending(f => f.Value).ToList()).ToList();
    }

    [Theory]
    [InlineData("H12 H7 H3 S4", "H", "H10", "H12")] // beats a winning heart: its highest heart
    [InlineData("H12 H7 H3 S4", "H", "H13", "H3")]  // cannot: its lowest
    [InlineData("H12 H7 H3 S4", "H", "S4", "H3")]   // trumped: its lowest heart
    [InlineData("S11 S5 C9", "H", "H13", "S5")]     // void: the values alone decide, K against J gives the lowest spade
    [InlineData("S11 S5 C9", "H", "H9", "S11")]
    [InlineData("S11 S5 C9", "H", "S12", "S5")]
    [InlineData("C9 D4", "H", "H9", null)]          // neither the led suit nor spades: the bots pick at random
    public void The_hint_is_the_card_the_bots_rule_plays(string hand, string led, string winning, string? expected)
    {
        // The led suit comes as a bare letter, which F cannot parse; the added 2 completes a card
        // whose value is then ignored.
        var ledSuit = F(led + "2").Suit;
        var hint = HintRule.Card(Hand(hand), leads: false, ledSuit, F(winning));
        Assert.Equal(expected == null ? null : F(expected), hint);
    }

    [Fact]
    public void A_lead_is_any_card() => Assert.Null(HintRule.Card(Hand("S14 H2"), leads: true, CardType.Spade, default));

    /// <summary>Plays one round, the user always taking the rightmost playable card, optionally asking for every hint on the way.</summary>
    private static (List<string> Plays, List<string> Log) PlayRound(int seed, bool hints, PlayLevel opponents = PlayLevel.Standard)
    {
        using var game = new GameFixture(seed: seed);
        ZebGameManager.SetOpponents(opponents);
        // Both rounds must be repeatable move for move, so the Expert's choice is kept off the
        // worker.
        ZebGameManager.expertOnWorker = false;
        var table = new TableDriver(game);
        var plays = new List<string>();
        // Subscribed before the game starts, so that the record includes the first card.
        TableEvents.CardPlayed += (seat, card) => plays.Add(seat + ":" + card.Name);
        table.Play();
        table.RunUntil(() =>
        {
            if (table.ScorePanelShown) return true;
            if (table.BidPanelShown)
            {
                if (hints) game.Host.PressKey(Key.H);
                game.Host.Click(game.Scene.Bid.Confirm);
            }
            else if (table.PlayableCards() is { Count: > 0 } cards)
            {
                if (hints)
                {
                    game.Host.PressKey(Key.H);
                    Assert.NotEmpty(game.Scene.Hints.Outlined);
                    Assert.All(game.Scene.Hints.Outlined, c => Assert.Contains(c, table.PlayableCards()));
                    // Asks a second time through the button, so both ways of asking are covered in
                    // each of the user's turns.
                    game.Host.Click(game.Scene.GameUi.Hint);
                }
                // The rule for the user's card is the same with and without hints, so a difference
                // between the two records can come only from the hints.
                table.TapCard(table.PlayableCards()[^1]);
            }
            return false;
        }, "the round ends", maxSeconds: 300);
        // The log is copied while the game still exists; the fixture is disposed of on return.
        return (plays, game.Host.Log.Lines.ToList());
    }

    [Theory]
    [InlineData(PlayLevel.Standard)]
    [InlineData(PlayLevel.Expert)]
    public void Hints_draw_no_random_number_and_never_run_the_bots_choice_for_the_user(PlayLevel opponents)
    {
        var plain = PlayRound(21, hints: false, opponents);
        var hinted = PlayRound(21, hints: true, opponents);
        // Four seats with 13 cards each.
        Assert.Equal(52, plain.Plays.Count);
        // An extra random number drawn for a hint would shift those that follow, and the bots'
        // later plays with them.
        Assert.Equal(plain.Plays, hinted.Plays);
        // The next check compares the number of bot choices in both rounds; this one makes sure
        // that none of them was made in the user's name.
        Assert.DoesNotContain(hinted.Log, l => l == "BoatChooseCardToThrow of Player = Player_You");
        Assert.Equal(plain.Log.Count(l => l.StartsWith("BoatChooseCardToThrow", StringComparison.Ordinal)),
            hinted.Log.Count(l => l.StartsWith("BoatChooseCardToThrow", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_bid_hint_shows_the_Experts_bid_for_the_users_hand_and_goes_with_the_panel()
    {
        using var game = new GameFixture(seed: 4);
        var table = new TableDriver(game);
        table.Play();
        table.RunUntilBidPanel();
        Assert.False(game.Scene.Bid.Advice.GameObject.ActiveSelf);
        game.Host.Click(game.Scene.Bid.Hint);
        int expected = table.Manager.ExpertBid(0);
        Assert.InRange(expected, 1, 8);
        Assert.Equal("A good bid: " + expected, game.Scene.Bid.Advice.Text);
        Assert.True(game.Scene.Bid.Advice.GameObject.ActiveSelf);
        // The hint is advice only: the user's bid stays at zero until it is confirmed.
        Assert.Equal(0f, table.Seat(0).myBid);

        game.Host.Click(game.Scene.Bid.Confirm);
        game.Host.Step();
        Assert.False(game.Scene.Bid.Advice.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_the_users_turn_the_Experts_card_is_outlined_with_its_reason_where_plain()
    {
        var reasons = new HashSet<string>();
        // Reasons depend on the deal, so rounds are played until three different notes have turned
        // up or the seeds run out.
        for (int seed = 1; seed < 30 && reasons.Count < 3; seed++)
        {
            using var game = new GameFixture(seed: seed);
            var table = new TableDriver(game);
            table.Play();
            for (int turn = 0; turn < 13; turn++)
            {
                table.RunUntilUserMayPlay();
                // Worked out before the key is pressed, from the same state of the table that the
                // hint will see.
                var expected = table.Manager.ExpertCard(0);
                game.Host.PressKey(Key.H);
                var outlined = Assert.Single(game.Scene.Hints.Outlined);
                Assert.Equal(expected, Card.Of(outlined).Face);
                Assert.Contains(outlined, table.PlayableCards());
                string note = game.Scene.Note.Shown!;
                Assert.StartsWith("Hint: ", note, StringComparison.Ordinal);
                reasons.Add(note);
                // Playing the hinted card keeps the user on the Expert's line, so later turns can
                // reach the point where the bid is made.
                table.TapCard(outlined);
                // Turn 12 is the thirteenth and last card; after it there is no further turn to
                // wait for.
                if (turn == 12 || !table.RunUntilUserPlaysOrRoundEnds() || table.RoundEnded) break;
            }
        }
        Assert.Contains(HintView.Worded(HintReason.TakesTheTrick), reasons);
        Assert.Contains(reasons, r => r == HintView.Worded(HintReason.BidIsMade) || r == HintView.Worded(HintReason.KeepsSpades));
    }

    public static TheoryData<string, KnownRound, string, string?> Reasons => new()
    {
        // Hearts led and the king on it: the ace takes the trick; a small heart has no plain reason.
        { "takes", Round("1:H13", bids: new[] { 2, 1, 1, 1 }), "H14", HintReason.TakesTheTrick },
        { "none", Round("1:H13", bids: new[] { 2, 1, 1, 1 }), "H2", null },
        // Leading a heart while holding spades.
        { "spades", Round("", bids: new[] { 2, 1, 1, 1 }), "H2", HintReason.KeepsSpades },
    };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void The_reason_is_given_only_where_it_is_plain(string name, KnownRound round, string card, string? reason)
    {
        // The comparison allows null for no reason, and passing the name as the message tells
        // which case failed.
        Assert.True(HintReason.For(round.ViewFor(0), F(card)) == reason, name);
    }

    [Fact]
    public void Once_the_bid_is_made_a_card_that_does_not_take_the_trick_says_so()
    {
        // Bid 1: the user leads the ace of spades and takes the first trick, then leads again.
        var round = Round("", bids: new[] { 1, 1, 1, 1 });
        // Played in seat order from seat 0. The ace beats 3, 4 and 5, so the user has one trick
        // against a bid of one and leads again.
        foreach (var card in new[] { "S14", "S3", "S4", "S5" }) round.Play(F(card));
        var view = round.ViewFor(0);
        Assert.Equal(1, view.TakenBy(0));
        Assert.Equal(HintReason.BidIsMade, HintReason.For(view, F("H2")));
    }

    /// <summary>The user (seat 0) holds the ace and two of hearts, the ace of spades and ten other cards; seat 1 leads when the table says so.</summary>
    private static KnownRound Round(string table, int[] bids)
    {
        // The position in the list is the seat, and the four hands of 13 share out the whole pack,
        // so each card a test plays has one known holder.
        var hands = new[]
        {
            "H14 H2 S14 S13 C14 C13 C12 D14 D13 D12 D11 D10 D9",
            "H13 H3 H4 H7 S3 S6 S7 C2 C3 C4 D2 D3 D4",
            "H5 H8 H10 H11 S4 S8 S9 C5 C6 C7 D5 D6 D7",
            "H6 H9 H12 S2 S5 S10 S11 S12 C8 C9 C10 C11 D8",
        }.Select(h => (IReadOnlyCollection<CardFace>)h.Split(' ').Select(F).ToList()).ToList();
        // An empty table text leaves the lead to the user; otherwise seat 1 has it.
        var round = new KnownRound(1, hands, firstLeader: table.Length == 0 ? 0 : 1);
        for (int s = 0; s < 4; s++) round.Bid(s, bids[s]);
        // Each play is written as seat, colon and card, such as "1:H13". The first two characters
        // are cut off, so the seat is for the reader and the order of the entries decides who
        // plays.
        foreach (var play in table.Split(' ', StringSplitOptions.RemoveEmptyEntries)) round.Play(F(play[2..]));
        return round;
    }
}
