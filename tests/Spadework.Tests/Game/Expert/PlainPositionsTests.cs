using Spadework.Game.Expert;
using static Spadework.Tests.Game.Expert.Positions;

namespace Spadework.Tests.Game.Expert;

/// <summary>Positions in which one choice is plainly right; the engine must find it.</summary>
public class PlainPositionsTests
{
    private static readonly ExpertPlayer Engine = new();

    public static TheoryData<string, KnownRound, string> CardPositions => new()
    {
        {
            // Trick 1: hearts led, Top plays the king, Left trumps. Nothing of the user's can win: it keeps its ace and nine.
            "beaten beyond anything held: shed the lowest",
            Build(
                new[]
                {
                    "H14 H9 H2 S14 S13 C14 C13 C12 D14 D13 D12 D11 D10",
                    "H3 H4 H6 H7 S3 S4 S5 C2 C3 C4 D2 D3",
                    "H8 H10 H11 H12 S6 S7 S8 C5 C6 C7 D4 D5",
                    "S9 S10 S11 S12 C8 C9 C10 C11 D6 D7 D8 D9",
                },
                "1:H5 2:H13 3:S2", "", Array.Empty<int>(), firstLeader: 1, bids: new[] { 3, 2, 2, 2 }),
            "H2"
        },
        {
            // Bid 1 and ten tricks taken score 1.9; an eleventh makes it "1.10", 1.1. No diamond is left outside
            // the user's hand, so the ace cannot win the last trick once it ducks now.
            "bid made, a further trick costs: duck",
            Build(
                new[] { "D14 D3", "S2", "H7", "C7" },
                "1:D10 2:D4 3:D6", "SSSHHHCCCDD", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }, firstLeader: 0, bids: new[] { 1, 3, 2, 2 }),
            "D3"
        },
        {
            // Bid 3, two taken, two cards left and no heart outside the user's hand: the ace now makes the bid;
            // ducking leaves it a heart that can follow nothing in the last trick.
            "only one card can still make the bid",
            Build(
                new[] { "H14 H2", "S2", "D5", "C7" },
                "1:H5 2:H9 3:H10", "SSSHHCCCDDD", new[] { 0, 0, 2, 3, 2, 3, 1, 1, 2, 3, 1 }, firstLeader: 0, bids: new[] { 3, 3, 3, 3 }),
            "H14"
        },
    };

    [Theory]
    [MemberData(nameof(CardPositions))]
    public void Plays_the_plainly_right_card(string position, KnownRound round, string expected)
    {
        var view = round.ViewFor(round.Turn);
        Assert.True(Engine.ChooseCard(view, seed: 1) == Card(expected), position);
        // Whatever the seed: the answer does not hang on the luck of the deals.
        for (ulong seed = 2; seed < 6; seed++) Assert.Equal(Card(expected), Engine.ChooseCard(view, seed));
    }

    [Theory]
    // Thirteen spades take every trick: the user's bid stops at the panel's 8, a computer seat's goes to 13.
    [InlineData("S2 S3 S4 S5 S6 S7 S8 S9 S10 S11 S12 S13 S14", 0, 8)]
    [InlineData("S2 S3 S4 S5 S6 S7 S8 S9 S10 S11 S12 S13 S14", 1, 13)]
    // No spade and nothing above a six: it can hardly take a trick, and a bid is at least 1.
    [InlineData("H2 H3 H4 H5 C2 C3 C4 C5 D2 D3 D4 D5 D6", 0, 1)]
    public void Bids_what_the_hand_is_plainly_worth(string hand, int seat, int expected)
    {
        var mine = Cards(hand);
        var rest = Enumerable.Range(0, 52).Select(CardBits.Face).Where(c => !mine.Contains(c)).ToList();
        var hands = new List<IReadOnlyCollection<Spadework.Game.Rules.CardFace>>();
        for (int s = 0, next = 0; s < 4; s++)
        {
            if (s == seat) hands.Add(mine);
            else
            {
                hands.Add(rest.GetRange(next, 13));
                next += 13;
            }
        }
        var round = new KnownRound(1, hands, firstLeader: seat);
        Assert.Equal(expected, Engine.ChooseBid(round.ViewFor(seat), seed: 3, 1, Decision.HighestBid(seat)));
    }
}
